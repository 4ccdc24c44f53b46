using System.Runtime.InteropServices;

namespace Desktop;

/// <summary>The one OpenGL call Raylib does not pass on: handing the commands so far to the driver.</summary>
internal static unsafe class OpenGl
{
    static readonly delegate* unmanaged<void> flush = Find("glFlush");

    /// <summary>
    /// Starts the driver on the commands so far without waiting for them. Software GL rasterises a frame's commands
    /// on its own threads only once they are flushed, so the world flushed before the interface is drawn is filled
    /// while the interface is worked out.
    /// </summary>
    public static void Flush()
    {
        if (flush is not null) flush();
    }

    static delegate* unmanaged<void> Find(string name)
    {
        var library = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        if (!NativeLibrary.TryLoad(library, out var handle) || !NativeLibrary.TryGetExport(handle, name, out var address)) return null;
        return (delegate* unmanaged<void>)address;
    }
}
