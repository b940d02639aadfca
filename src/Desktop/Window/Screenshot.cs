using Raylib_cs;

namespace Kerbside.Desktop;

/// <summary>Saves the frame being drawn as a PNG of the logical screen (the letterbox bars cut off).</summary>
public static class Screenshot
{
    /// <summary>Call after drawing and before presenting.</summary>
    public static void Save(string path, in Letterbox box)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (image.Width != box.ViewWidth || image.Height != box.ViewHeight)
                Raylib.ImageCrop(ref image, new Rectangle(box.OffsetX, box.OffsetY, box.ViewWidth, box.ViewHeight));
            if (image.Width != box.LogicalWidth || image.Height != box.LogicalHeight)
                Raylib.ImageResize(ref image, box.LogicalWidth, box.LogicalHeight);
            // The back buffer's alpha is whatever blending left there; a screenshot is opaque.
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            if (!Raylib.ExportImage(image, path)) throw new IOException($"could not write {path}");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
