/*
 * Polled with the engine, it copies any newly dropped paths out of Raylib's list and passes them
 * to the DroppedFiles service, or logs a warning when that service is not registered.
 */
using System.Runtime.InteropServices;
using Beatkeeper.Platform;
using Beatkeeper.Platform.Files;
using Raylib_cs;

namespace Beatkeeper.Desktop.Input;

/// <summary>Hands the files dropped on the window to the game (its <see cref="DroppedFiles"/> service).</summary>
public static unsafe class FileDrop
{
    public static void Poll(Engine engine)
    {
        if (!Raylib.IsFileDropped()) return;
        var list = Raylib.LoadDroppedFiles();
        var paths = new List<string>((int)list.Count);
        // The list is Raylib's native memory: paths become managed strings before the finally
        // block frees it, even on an exception.
        try
        {
            for (uint i = 0; i < list.Count; i++)
                if (Marshal.PtrToStringUTF8((IntPtr)list.Paths[i]) is { Length: > 0 } path) paths.Add(path);
        }
        finally
        {
            Raylib.UnloadDroppedFiles(list);
        }
        if (engine.Services.TryGet<DroppedFiles>() is { } dropped) dropped.Add(paths);
        else engine.Log.Warning("Files were dropped on the window, but songs cannot be added without a data folder.");
    }
}
