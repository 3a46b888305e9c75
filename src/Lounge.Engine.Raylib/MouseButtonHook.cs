using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;

namespace Lounge.Engine.Raylib;

/// <summary>
/// Every mouse button press and release as the window system delivers it. Raylib keeps only whether a button is
/// down after each event poll, so a click whose press and release arrive in one poll (a quick click, or any click
/// during a slow frame) would never be seen. Raylib links GLFW in without exporting it, but its library keeps a
/// symbol table: the hook finds GLFW's callback setter there, checks the address against an exported function,
/// and puts itself in front of raylib's own callback (which still runs). Where that cannot be done the input
/// falls back to reading the buttons once per frame.
/// </summary>
internal static unsafe partial class MouseButtonHook
{
    /// <summary>Events kept between two drains; a flood past this is dropped and <see cref="Overflowed"/> set.</summary>
    public const int Capacity = 64;

    private const string Library = "raylib";
    private const int Release = 0, Press = 1;

    // Raylib allows one window per process, and the hook belongs to it: process state, not a device's.
    private static readonly (int Button, bool Down)[] s_events = new (int, bool)[Capacity];
    private static int s_count;
    private static nint s_window;
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> s_raylibCallback;
    private static delegate* unmanaged[Cdecl]<nint, nint, nint> s_setCallback;

    public static bool Installed => s_window != 0;

    /// <summary>True when events were dropped since the last drain: read the buttons' state instead.</summary>
    public static bool Overflowed { get; private set; }

    /// <summary>Puts the hook in front of raylib's callback of the open window; the reason when it cannot.</summary>
    public static string? Install()
    {
        if (Installed) return null;
        if (!OperatingSystem.IsLinux()) return "the button hook reads ELF symbol tables, on Linux only";
        try
        {
            if (!NativeLibrary.TryLoad(Library, typeof(Raylib_cs.Raylib).Assembly, null, out var handle))
                return "raylib's library could not be found again";
            var initWindow = NativeLibrary.GetExport(handle, "InitWindow");
            if (dladdr(initWindow, out var info) == 0 || info.FileName == 0) return "the loader does not say where raylib's library is";
            var path = Marshal.PtrToStringUTF8(info.FileName)!;
            var symbols = ElfSymbols.Read(path, "InitWindow", "glfwSetMouseButtonCallback", "glfwGetCurrentContext");
            if (symbols is null) return $"{path} has no symbol table";
            if (!symbols.TryGetValue("InitWindow", out var initOffset) || info.Base + (nint)initOffset != initWindow)
                return "raylib's symbol table does not match the loaded library";
            if (!symbols.TryGetValue("glfwSetMouseButtonCallback", out var setOffset) || !symbols.TryGetValue("glfwGetCurrentContext", out var contextOffset))
                return "raylib's library names no GLFW callback setter";

            var window = ((delegate* unmanaged[Cdecl]<nint>)(info.Base + (nint)contextOffset))();
            if (window == 0) return "raylib has no current window";
            s_setCallback = (delegate* unmanaged[Cdecl]<nint, nint, nint>)(info.Base + (nint)setOffset);
            var previous = s_setCallback(window, (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, void>)&OnButton);
            s_raylibCallback = (delegate* unmanaged[Cdecl]<nint, int, int, int, void>)previous;
            s_window = window;
            s_count = 0;
            Overflowed = false;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or EntryPointNotFoundException or DllNotFoundException or InvalidDataException)
        {
            return e.Message;
        }
    }

    /// <summary>Gives raylib its callback back; call before the window closes.</summary>
    public static void Uninstall()
    {
        if (!Installed) return;
        s_setCallback(s_window, (nint)s_raylibCallback);
        s_window = 0;
        s_count = 0;
    }

    /// <summary>The events since the last call, in order; valid until the next event poll.</summary>
    public static ReadOnlySpan<(int Button, bool Down)> TakeEvents()
    {
        var events = s_events.AsSpan(0, s_count);
        s_count = 0;
        Overflowed = false;
        return events;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        Record(button, action);
        if (s_raylibCallback != null) s_raylibCallback(window, button, action, mods);
    }

    /// <summary>Keeps a press or release (GLFW's action 1 or 0) for the next drain, while there is room.</summary>
    internal static void Record(int button, int action)
    {
        if (action is not (Press or Release)) return;
        if (s_count < Capacity) s_events[s_count++] = (button, action == Press);
        else Overflowed = true;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct DlInfo
    {
        public nint FileName;
        public nint Base;
        public nint SymbolName;
        public nint SymbolAddress;
    }

    [LibraryImport("libc")]
    private static partial int dladdr(nint address, out DlInfo info);

    /// <summary>Values of named symbols in an ELF64 little-endian file's static symbol table.</summary>
    private static class ElfSymbols
    {
        private const int SymbolTable = 2, SymbolSize = 24, SectionHeaderSize = 64;

        public static Dictionary<string, ulong>? Read(string path, params string[] names)
        {
            using var file = File.OpenHandle(path);
            var header = new byte[64];
            if (RandomAccess.Read(file, header, 0) != header.Length || !header.AsSpan(0, 4).SequenceEqual("\u007fELF"u8) || header[4] != 2 || header[5] != 1)
                throw new InvalidDataException($"{path} is not a 64-bit little-endian ELF file");
            var sectionsAt = (long)BinaryPrimitives.ReadUInt64LittleEndian(header.AsSpan(0x28));
            var count = BinaryPrimitives.ReadUInt16LittleEndian(header.AsSpan(0x3C));
            var sections = new byte[count * SectionHeaderSize];
            if (RandomAccess.Read(file, sections, sectionsAt) != sections.Length) throw new InvalidDataException($"{path} is cut short");
            for (var i = 0; i < count; i++)
            {
                var section = sections.AsSpan(i * SectionHeaderSize, SectionHeaderSize);
                if (BinaryPrimitives.ReadUInt32LittleEndian(section[4..]) != SymbolTable) continue;
                var table = ReadSection(file, section);
                var link = (int)BinaryPrimitives.ReadUInt32LittleEndian(section[0x28..]);
                if (link >= count) throw new InvalidDataException($"{path} has a broken symbol table");
                var strings = ReadSection(file, sections.AsSpan(link * SectionHeaderSize, SectionHeaderSize));
                return Find(table, strings, names);
            }
            return null;
        }

        private static byte[] ReadSection(Microsoft.Win32.SafeHandles.SafeFileHandle file, ReadOnlySpan<byte> section)
        {
            var offset = (long)BinaryPrimitives.ReadUInt64LittleEndian(section[0x18..]);
            var size = BinaryPrimitives.ReadUInt64LittleEndian(section[0x20..]);
            if (size > 64 << 20) throw new InvalidDataException("a symbol table section is implausibly large");
            var bytes = new byte[size];
            if (RandomAccess.Read(file, bytes, offset) != bytes.Length) throw new InvalidDataException("a symbol table section is cut short");
            return bytes;
        }

        private static Dictionary<string, ulong> Find(byte[] table, byte[] strings, string[] names)
        {
            var wanted = names.Select(n => Encoding.ASCII.GetBytes(n)).ToArray();
            var found = new Dictionary<string, ulong>();
            for (var at = 0; at + SymbolSize <= table.Length && found.Count < names.Length; at += SymbolSize)
            {
                var nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(table.AsSpan(at));
                var value = BinaryPrimitives.ReadUInt64LittleEndian(table.AsSpan(at + 8));
                if (nameAt <= 0 || nameAt >= strings.Length || value == 0) continue;
                var name = strings.AsSpan(nameAt);
                var end = name.IndexOf((byte)0);
                if (end < 0) continue;
                name = name[..end];
                for (var w = 0; w < wanted.Length; w++)
                    if (name.SequenceEqual(wanted[w])) found.TryAdd(names[w], value);
            }
            return found;
        }
    }
}
