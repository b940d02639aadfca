namespace Kerbside.Content.Tests.ParkLevels;

/// <summary>A fact that runs only when an environment variable is set (tools kept with the tests: level generation, plots).</summary>
public sealed class EnvFactAttribute : FactAttribute
{
    public EnvFactAttribute(string variable)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable(variable))) Skip = $"set {variable} to run this";
    }
}
