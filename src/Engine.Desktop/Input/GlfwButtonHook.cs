using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Hears the window system's mouse-button callback before Raylib does, so that a click pressed and
/// released between two frames is not lost (Raylib keeps only the state at each poll). The window
/// library is linked into Raylib's native file without exported names, so its setter is found by
/// name in the file's symbol table and checked against an exported function before it is used;
/// where anything does not match (another platform, a stripped build) nothing is hooked and the
/// buttons are read from Raylib's states alone.
/// </summary>
internal static unsafe class GlfwButtonHook
{
    const int Capacity = 64;
    static readonly (int button, bool down)[] queue = new (int, bool)[Capacity];
    static int count;
    static delegate* unmanaged<nint, delegate* unmanaged<nint, int, int, int, void>, delegate* unmanaged<nint, int, int, int, void>> setCallback;
    static delegate* unmanaged<nint, int, int, int, void> previous;
    static nint window;

    public static bool Installed { get; private set; }

    public static void TryInstall()
    {
        if (Installed) return;
        try
        {
            if (!OperatingSystem.IsLinux() || !Environment.Is64BitProcess) return;
            if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var lib)) return;
            if (!NativeLibrary.TryGetExport(lib, "InitWindow", out var initWindow)) return;
            if (dladdr(initWindow, out var info) == 0 || info.fname == 0) return;
            var path = Marshal.PtrToStringUTF8(info.fname);
            if (path == null || !File.Exists(path)) return;
            var symbols = ElfSymbols.Read(path, "InitWindow", "glfwSetMouseButtonCallback");
            if (symbols is not { } s || s[0] == 0 || s[1] == 0) return;
            // The file's addresses are offsets from where it is loaded; an exported one must agree.
            if (info.fbase + (nint)s[0] != initWindow) return;
            window = (nint)Raylib.GetWindowHandle();
            if (window == 0) return;
            setCallback = (delegate* unmanaged<nint, delegate* unmanaged<nint, int, int, int, void>, delegate* unmanaged<nint, int, int, int, void>>)(info.fbase + (nint)s[1]);
            previous = setCallback(window, &OnButton);
            Installed = true;
        }
        catch (Exception e)
        {
            Log.Warning($"[DesktopInput] mouse clicks shorter than a frame may be missed: {e.Message}");
        }
    }

    public static void Remove()
    {
        if (!Installed) return;
        Installed = false;
        setCallback(window, previous);
        count = 0;
    }

    /// <summary>Hands over the presses and releases heard since the last call.</summary>
    public static void Drain(List<(int button, bool down)> into)
    {
        for (int i = 0; i < count; i++) into.Add(queue[i]);
        count = 0;
    }

    [UnmanagedCallersOnly]
    static void OnButton(nint w, int button, int action, int mods)
    {
        // Press 1, release 0; anything else (a repeat) changes nothing.
        if ((action == 0 || action == 1) && count < Capacity) queue[count++] = (button, action == 1);
        if (previous != null) previous(w, button, action, mods);
    }

    [StructLayout(LayoutKind.Sequential)]
    struct DlInfo
    {
        public nint fname, fbase, sname, saddr;
    }

    [DllImport("libc.so.6", EntryPoint = "dladdr")]
    static extern int dladdr(nint address, out DlInfo info);
}

/// <summary>Looks names up in a 64-bit little-endian ELF file's full symbol table.</summary>
internal static class ElfSymbols
{
    /// <summary>The values of the named symbols (0 where absent), or null when the file is not such a file.</summary>
    public static ulong[]? Read(string path, params string[] names)
    {
        var data = File.ReadAllBytes(path);
        var span = data.AsSpan();
        if (data.Length < 64 || span[0] != 0x7F || span[1] != (byte)'E' || span[2] != (byte)'L' || span[3] != (byte)'F') return null;
        if (span[4] != 2 || span[5] != 1) return null;
        ulong shoff = BitConverter.ToUInt64(data, 0x28);
        int shentsize = BitConverter.ToUInt16(data, 0x3A), shnum = BitConverter.ToUInt16(data, 0x3C);
        if (shentsize < 64 || shoff == 0 || shoff + (ulong)(shentsize * shnum) > (ulong)data.Length) return null;
        var result = new ulong[names.Length];
        var wanted = Array.ConvertAll(names, n => System.Text.Encoding.ASCII.GetBytes(n));
        for (int i = 0; i < shnum; i++)
        {
            int h = (int)shoff + i * shentsize;
            if (BitConverter.ToUInt32(data, h + 4) != 2) continue; // the full symbol table
            ulong off = BitConverter.ToUInt64(data, h + 24), size = BitConverter.ToUInt64(data, h + 32), entsize = BitConverter.ToUInt64(data, h + 56);
            int link = (int)BitConverter.ToUInt32(data, h + 40);
            if (entsize < 24 || link >= shnum || off + size > (ulong)data.Length) return null;
            int sh = (int)shoff + link * shentsize;
            ulong stroff = BitConverter.ToUInt64(data, sh + 24), strsize = BitConverter.ToUInt64(data, sh + 32);
            if (stroff + strsize > (ulong)data.Length) return null;
            var strings = span.Slice((int)stroff, (int)strsize);
            for (ulong e = off; e + 24 <= off + size; e += entsize)
            {
                uint nameAt = BitConverter.ToUInt32(data, (int)e);
                if (nameAt >= strsize) continue;
                var rest = strings[(int)nameAt..];
                int end = rest.IndexOf((byte)0);
                if (end < 0) continue;
                var name = rest[..end];
                for (int n = 0; n < names.Length; n++)
                {
                    if (result[n] == 0 && name.SequenceEqual(wanted[n]))
                        result[n] = BitConverter.ToUInt64(data, (int)e + 8);
                }
            }
        }
        return result;
    }
}
