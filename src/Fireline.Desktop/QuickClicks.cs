using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;

namespace Fireline.Desktop;

/// <summary>
/// Counts the left mouse button's presses and releases as GLFW reports them, between two polls of the game's
/// input. raylib keeps only the button's state at the end of each frame, so a press and a release that
/// arrive within one frame (a quick click, a touchpad tap) leave no trace there; GLFW's callback sees both.
/// <para>
/// raylib links GLFW in but does not export it. Its shared library keeps its full symbol table, so GLFW's
/// functions are found there: their offset from raylib's exported <c>GetWindowHandle</c> in the file is their
/// offset in memory too. The mouse-button callback is then chained in front of raylib's own, which still gets
/// every event. Where that cannot be done (no such table, another platform) <see cref="Install"/> says so and
/// the game falls back to raylib's per-frame state.
/// </para>
/// </summary>
static unsafe class QuickClicks
{
    const int LeftButton = 0;
    const int Press = 1;

    static delegate* unmanaged[Cdecl]<nint, int, int, int, void> previous;
    static int presses;
    static int releases;

    /// <summary>The callback is in place.</summary>
    public static bool Installed { get; private set; }

    /// <summary>Chains the callback onto the open window; returns why not, or null when it is in place.</summary>
    public static string? Install()
    {
        if (Installed) return null;
        if (!OperatingSystem.IsLinux()) return "only on Linux";
        string? path = LoadedRaylibPath();
        if (path == null) return "raylib's library is not mapped";
        ulong anchor, setCallback, currentContext;
        try
        {
            var symbols = ElfSymbols.Read(path, "GetWindowHandle", "glfwSetMouseButtonCallback", "glfwGetCurrentContext");
            if (!symbols.TryGetValue("GetWindowHandle", out anchor) ||
                !symbols.TryGetValue("glfwSetMouseButtonCallback", out setCallback) ||
                !symbols.TryGetValue("glfwGetCurrentContext", out currentContext))
                return "GLFW's functions are not in raylib's symbol table";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            return $"cannot read {path}: {e.Message}";
        }
        if (!NativeLibrary.TryLoad(path, out var library) || !NativeLibrary.TryGetExport(library, "GetWindowHandle", out var exported))
            return "raylib's GetWindowHandle is not exported";
        nint bias = exported - (nint)anchor;
        var getContext = (delegate* unmanaged[Cdecl]<nint>)(bias + (nint)currentContext);
        var setMouse = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, void>>)(bias + (nint)setCallback);
        nint window = getContext();
        if (window == 0) return "no GLFW window is current";
        previous = setMouse(window, &OnMouseButton);
        Installed = true;
        return null;
    }

    /// <summary>Presses and releases of the left button since the last call.</summary>
    public static void Take(out int pressed, out int released)
    {
        pressed = presses;
        released = releases;
        presses = releases = 0;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void OnMouseButton(nint window, int button, int action, int mods)
    {
        if (button == LeftButton)
        {
            if (action == Press) presses++;
            else releases++;
        }
        if (previous != null) previous(window, button, action, mods);
    }

    static string? LoadedRaylibPath()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/maps"))
            {
                int at = line.IndexOf('/');
                if (at >= 0 && line.AsSpan(at).EndsWith("libraylib.so", StringComparison.Ordinal)) return line[at..];
                if (at >= 0 && line.Contains("/libraylib.so.", StringComparison.Ordinal)) return line[at..];
            }
        }
        catch (IOException)
        {
            // No /proc: the caller falls back.
        }
        return null;
    }

    /// <summary>Values of named symbols in the full symbol table (.symtab) of a 64-bit little-endian ELF file.</summary>
    static class ElfSymbols
    {
        const int SymbolTable = 2;

        public static Dictionary<string, ulong> Read(string path, params string[] names)
        {
            var data = File.ReadAllBytes(path);
            var span = data.AsSpan();
            if (data.Length < 64 || span[0] != 0x7F || span[1] != (byte)'E' || span[2] != (byte)'L' || span[3] != (byte)'F' || span[4] != 2 || span[5] != 1)
                throw new InvalidDataException("not a 64-bit little-endian ELF file");
            ulong sectionsAt = U64(span, 0x28);
            int sectionSize = U16(span, 0x3A), sectionCount = U16(span, 0x3C);
            var found = new Dictionary<string, ulong>();
            for (int s = 0; s < sectionCount; s++)
            {
                int header = Checked(data, sectionsAt + (ulong)(s * sectionSize), 64);
                if (U32(span, header + 4) != SymbolTable) continue;
                int link = (int)U32(span, header + 40);
                int tableAt = Checked(data, U64(span, header + 24), 0);
                ulong tableSize = U64(span, header + 32), entry = U64(span, header + 56);
                int stringsHeader = Checked(data, sectionsAt + (ulong)(link * sectionSize), 64);
                int stringsAt = Checked(data, U64(span, stringsHeader + 24), 0);
                if (entry < 24) throw new InvalidDataException("bad symbol entry size");
                for (ulong k = 0; k + entry <= tableSize; k += entry)
                {
                    int sym = Checked(data, (ulong)tableAt + k, 24);
                    int name = Checked(data, (ulong)stringsAt + U32(span, sym), 1);
                    int end = span[name..].IndexOf((byte)0);
                    if (end <= 0) continue;
                    string symbol = Encoding.ASCII.GetString(span.Slice(name, end));
                    if (Array.IndexOf(names, symbol) >= 0) found[symbol] = U64(span, sym + 8);
                }
            }
            return found;
        }

        static int Checked(byte[] data, ulong at, int length)
        {
            if (at > (ulong)data.Length || (ulong)data.Length - at < (ulong)length) throw new InvalidDataException("offset beyond the file");
            return (int)at;
        }

        static ushort U16(ReadOnlySpan<byte> s, int at) => BinaryPrimitives.ReadUInt16LittleEndian(s[at..]);

        static uint U32(ReadOnlySpan<byte> s, int at) => BinaryPrimitives.ReadUInt32LittleEndian(s[at..]);

        static ulong U64(ReadOnlySpan<byte> s, int at) => BinaryPrimitives.ReadUInt64LittleEndian(s[at..]);
    }
}
