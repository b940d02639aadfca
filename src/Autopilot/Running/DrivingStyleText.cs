/*
 * Applies the changes in order by reflection, each on a fresh copy of the record. The first bad
 * one stops the loop and returns the style as changed so far, with a message.
 */
using System.Globalization;
using System.Reflection;
using Kerbside.Autopilot.Driving;

namespace Kerbside.Autopilot.Running;

/// <summary>Changes a driving style from "Name=value" texts (a float or a bool setting of <see cref="DrivingStyle"/>).</summary>
public static class DrivingStyleText
{
    public static (DrivingStyle Style, string? Error) Apply(DrivingStyle style, IEnumerable<string> changes)
    {
        foreach (var change in changes)
        {
            int eq = change.IndexOf('=');
            // Covers both a missing sign (-1) and an empty name (0).
            if (eq <= 0) return (style, $"'{change}' is not NAME=VALUE");
            string name = change[..eq], text = change[(eq + 1)..];
            var prop = typeof(DrivingStyle).GetProperty(name, BindingFlags.Public | BindingFlags.Instance | BindingFlags.IgnoreCase);
            if (prop is null || !prop.CanWrite) return (style, $"the driving style has no setting '{name}'");
            // Stays null when the text does not parse or the property is neither float nor bool.
            object? value = prop.PropertyType == typeof(float) && float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) ? f
                : prop.PropertyType == typeof(bool) && bool.TryParse(text, out bool b) ? b
                : null;
            if (value is null) return (style, $"'{text}' is not a value for {prop.Name}");
            // Without this copy, SetValue would alter the caller's own style object.
            style = style with { };
            prop.SetValue(style, value); // init-only setters are settable on the fresh copy
        }
        return (style, null);
    }
}
