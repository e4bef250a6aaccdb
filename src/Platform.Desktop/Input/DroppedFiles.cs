using System.Runtime.InteropServices;
using Raylib_cs;

namespace Platform.Desktop.Input;

/// <summary>Hands the paths of files dropped on the window to the engine; what they are is for the game to judge.</summary>
internal static unsafe class DroppedFiles
{
    public static void Feed(FileDrops drops)
    {
        if (!Raylib.IsFileDropped()) return;
        var files = Raylib.LoadDroppedFiles();
        try
        {
            for (int i = 0; i < files.Count; i++)
                if (Marshal.PtrToStringUTF8((IntPtr)files.Paths[i]) is { Length: > 0 } path) drops.Post(path);
        }
        finally { Raylib.UnloadDroppedFiles(files); }
    }
}
