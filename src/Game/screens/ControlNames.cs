using System.Text;
using Kerbside.Engine;

namespace Kerbside.Game;

/// <summary>
/// The player's names of the bound actions, in the order the settings screen and the controls
/// card list them, and the rows of the binding editor that belong to each.
/// </summary>
public static class ControlNames
{
    /// <summary>One line of the list: an action (with the sign of its value for the two steering directions) and its name.</summary>
    public readonly record struct Entry(string Action, float Sign, string Name);

    /// <summary>The first entries, whose keys and buttons a player may remap; confirm and back stay as they are.</summary>
    public const int RemappableCount = 9;

    public static readonly Entry[] Entries =
    [
        new(InputActions.Accelerate, 1f, "Accelerate"),
        new(InputActions.Brake, 1f, "Brake"),
        new(InputActions.Steer, -1f, "Steer left"),
        new(InputActions.Steer, 1f, "Steer right"),
        new(InputActions.Gear, 1f, "Forward / reverse"),
        new(InputActions.Camera, 1f, "Camera"),
        new(InputActions.Views, 1f, "Car views"),
        new(InputActions.Pause, 1f, "Pause"),
        new(InputActions.Help, 1f, "Controls card"),
        new(InputActions.Confirm, 1f, "Confirm"),
        new(InputActions.Back, 1f, "Back"),
    ];

    /// <summary>Whether a row of the editor belongs to an entry (a stick row belongs to both steering directions).</summary>
    public static bool Belongs(in BoundInput row, in Entry e) =>
        row.Action == e.Action && (e.Action != "steer" || row.Device == InputDevice.Gamepad && !row.Remappable || MathF.Sign(row.Value) == MathF.Sign(e.Sign));

    /// <summary>The name of the entry a row belongs to, for conflict messages.</summary>
    public static string NameOf(in BoundInput row)
    {
        foreach (var e in Entries)
            if (Belongs(row, e)) return e.Name;
        return row.Action;
    }

    /// <summary>"W / Up" for the keys of an entry, or "Right trigger" for its gamepad inputs; empty when none.</summary>
    public static string Inputs(IReadOnlyList<BoundInput> rows, in Entry e, InputDevice device)
    {
        var sb = new StringBuilder();
        for (int i = 0; i < rows.Count; i++)
        {
            var r = rows[i];
            if (r.Device != device || !Belongs(r, e)) continue;
            if (sb.Length > 0) sb.Append(" / ");
            sb.Append(r.Label);
        }
        return sb.ToString();
    }
}
