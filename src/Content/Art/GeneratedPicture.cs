namespace Kerbside.Content.Art;

/// <summary>One drawn picture as it sits in the on-disk cache (an RGBA PNG file).</summary>
/// <param name="Name">Catalog name, e.g. "play-off".</param>
/// <param name="Path">Absolute path of the PNG file.</param>
/// <param name="Width">Width in pixels (the size of its rectangle on a 1920x1080 screen).</param>
/// <param name="Height">Height in pixels.</param>
public sealed record GeneratedPicture(string Name, string Path, int Width, int Height);
