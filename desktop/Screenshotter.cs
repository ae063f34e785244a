using System.Runtime.InteropServices;
using Beatkeeper.Platform.Logging;
using Raylib_cs;

namespace Beatkeeper.Desktop;

/// <summary>Saves what the window shows to a PNG file at an exact path.</summary>
public static unsafe class Screenshotter
{
    /// <summary>
    /// Reads the frame drawn so far (call it before the frame is presented) and writes it as PNG to
    /// <paramref name="path"/>, whose folder must exist (it is never created). Returns false, with the reason
    /// logged, when it cannot.
    /// </summary>
    public static bool Save(string path, Logger log)
    {
        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            log.Error($"Cannot save a screenshot to '{LogText.Escape(path)}': {LogText.Escape(e.Message)}");
            return false;
        }

        // Raylib batches its drawing: flush what is queued so the pixels read are the whole frame.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            byte[]? png = EncodePng(image);
            if (png is null)
            {
                log.Error($"Cannot save a screenshot to '{LogText.Escape(full)}': the screen could not be encoded.");
                return false;
            }

            File.WriteAllBytes(full, png);
            log.Info($"Screenshot saved: '{LogText.Escape(full)}' ({image.Width} x {image.Height}).");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Cannot save a screenshot to '{LogText.Escape(full)}': {LogText.Escape(e.Message)}");
            return false;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static byte[]? EncodePng(Image image)
    {
        if (image.Data == null || image.Width <= 0 || image.Height <= 0) return null;
        int size = 0;
        sbyte* type = stackalloc sbyte[] { (sbyte)'.', (sbyte)'p', (sbyte)'n', (sbyte)'g', 0 };
        byte* data = Raylib.ExportImageToMemory(image, type, &size);
        if (data == null) return null;
        try
        {
            return size > 0 ? new ReadOnlySpan<byte>(data, size).ToArray() : null;
        }
        finally
        {
            Raylib.MemFree(data);
        }
    }
}
