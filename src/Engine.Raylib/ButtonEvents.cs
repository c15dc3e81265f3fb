using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Every mouse button press and release of the window, in order. raylib keeps only the last state
/// it saw when it polled, so a press and release that both arrive between two frames (a quick
/// click, a touchpad tap) leave no trace there; the window library's button callback sees each.
/// raylib links that library in without exporting it, so the callback setter is found by name in
/// the shared library's symbol table (ELF builds that keep it, as the shipped Linux one does) and
/// the new callback hands every event on to raylib's own. Where the setter cannot be found the
/// events stay off and buttons are read from raylib's polled state.
/// </summary>
internal static unsafe class ButtonEvents
{
    private const string Setter = "glfwSetMouseButtonCallback";
    private const string Anchor = "InitWindow";

    private static delegate* unmanaged[Cdecl]<void*, delegate* unmanaged[Cdecl]<void*, int, int, int, void>, delegate* unmanaged[Cdecl]<void*, int, int, int, void>> _setter;
    private static delegate* unmanaged[Cdecl]<void*, int, int, int, void> _previous;
    private static bool _searched;
    private static void* _window;

    // Filled by the callback during raylib's event poll (main thread), emptied by the next read.
    private static readonly (int button, bool down)[] _events = new (int, bool)[64];
    private static int _count;

    /// <summary>True while the callback is installed on a window.</summary>
    public static bool active => _window != null;

    /// <summary>Installs the callback on raylib's window; false when the setter cannot be found.</summary>
    public static bool Install()
    {
        if (!_searched)
        {
            _searched = true;
            _setter = (delegate* unmanaged[Cdecl]<void*, delegate* unmanaged[Cdecl]<void*, int, int, int, void>, delegate* unmanaged[Cdecl]<void*, int, int, int, void>>)FindSetter();
            if (_setter == null) Log.Warning("找不到滑鼠按鍵的事件回呼，一個畫格內的快速點擊可能會遺失");
        }
        if (_setter == null) return false;
        _window = RL.GetWindowHandle();
        _count = 0;
        _previous = _setter(_window, &OnButton);
        return true;
    }

    /// <summary>Gives raylib its own callback back (before the window closes).</summary>
    public static void Uninstall()
    {
        if (_window == null) return;
        _setter(_window, _previous);
        _window = null;
        _previous = null;
        _count = 0;
    }

    /// <summary>Hands the events since the last call to <paramref name="take"/>, oldest first.</summary>
    public static void Drain(ButtonReplay take)
    {
        for (var i = 0; i < _count; i++) take.Add(_events[i].button, _events[i].down);
        _count = 0;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnButton(void* window, int button, int action, int mods)
    {
        // Press 1, release 0; a full buffer between two frames drops the newest, never crashes.
        if (button is >= 0 and < 3 && action is 0 or 1 && _count < _events.Length) _events[_count++] = (button, action == 1);
        if (_previous != null) _previous(window, button, action, mods);
    }

    private static nint FindSetter()
    {
        if (!OperatingSystem.IsLinux()) return 0;
        try
        {
            var library = NativeLibrary.Load("raylib", typeof(RL).Assembly, null);
            var anchor = NativeLibrary.GetExport(library, Anchor);
            var path = MappedFile(anchor);
            if (path == null) return 0;
            var symbols = ElfSymbols.Read(File.ReadAllBytes(path), Anchor, Setter);
            if (symbols is not { } s || s.first == 0 || s.second == 0) return 0;
            var setter = anchor - (nint)s.first + (nint)s.second;
            // The library in memory must be the file that was read: the setter's first bytes match.
            return SameCode(setter, s.secondBytes) ? setter : 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException or InvalidDataException)
        {
            Log.Warning("讀不到 raylib 的符號表：" + e.Message);
            return 0;
        }
    }

    private static bool SameCode(nint address, byte[] expected)
    {
        for (var i = 0; i < expected.Length; i++)
            if (((byte*)address)[i] != expected[i]) return false;
        return expected.Length > 0;
    }

    // The file mapped at an address of this process.
    private static string? MappedFile(nint address)
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            var fields = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
            if (fields.Length < 6) continue;
            var dash = fields[0].IndexOf('-');
            var from = Convert.ToUInt64(fields[0][..dash], 16);
            var to = Convert.ToUInt64(fields[0][(dash + 1)..], 16);
            if ((ulong)address >= from && (ulong)address < to) return fields[5].Trim();
        }
        return null;
    }
}

/// <summary>Looks up symbols in the full symbol table of a 64-bit little-endian ELF file.</summary>
internal static class ElfSymbols
{
    private const int SymbolTable = 2, EntrySize = 24, CodeSample = 16;

    /// <summary>The values of two symbols and the first bytes of the second's code; null when the file has no symbol table.</summary>
    public static (ulong first, ulong second, byte[] secondBytes)? Read(byte[] elf, string first, string second)
    {
        if (elf.Length < 64 || elf[0] != 0x7F || elf[1] != 'E' || elf[2] != 'L' || elf[3] != 'F' || elf[4] != 2 || elf[5] != 1)
            throw new InvalidDataException("不是 64 位元的 ELF 檔");
        var sections = (long)U64(elf, 0x28);
        int sectionSize = U16(elf, 0x3A), count = U16(elf, 0x3C);
        for (var i = 0; i < count; i++)
        {
            var header = sections + (long)i * sectionSize;
            if (U32(elf, header + 4) != SymbolTable) continue;
            var table = (long)U64(elf, header + 0x18);
            var size = (long)U64(elf, header + 0x20);
            var names = (long)U64(elf, sections + (long)U32(elf, header + 0x28) * sectionSize + 0x18);
            ulong a = 0, b = 0;
            for (var entry = table; entry + EntrySize <= table + size; entry += EntrySize)
            {
                var name = names + U32(elf, entry);
                if (a == 0 && NameIs(elf, name, first)) a = U64(elf, entry + 8);
                else if (b == 0 && NameIs(elf, name, second)) b = U64(elf, entry + 8);
            }
            return (a, b, b == 0 ? [] : CodeAt(elf, b));
        }
        return null;
    }

    // The bytes at a code address: the file offset of its loadable segment.
    private static byte[] CodeAt(byte[] elf, ulong address)
    {
        var segments = (long)U64(elf, 0x20);
        int segmentSize = U16(elf, 0x36), count = U16(elf, 0x38);
        for (var i = 0; i < count; i++)
        {
            var header = segments + (long)i * segmentSize;
            if (U32(elf, header) != 1) continue;
            var offset = U64(elf, header + 8);
            var start = U64(elf, header + 0x10);
            var length = U64(elf, header + 0x20);
            if (address < start || address + CodeSample > start + length) continue;
            return elf.AsSpan((int)(offset + address - start), CodeSample).ToArray();
        }
        return [];
    }

    private static bool NameIs(byte[] elf, long at, string name)
    {
        if (at + name.Length >= elf.Length) return false;
        for (var i = 0; i < name.Length; i++)
            if (elf[at + i] != name[i]) return false;
        return elf[at + name.Length] == 0;
    }

    private static ushort U16(byte[] b, long at) => BitConverter.ToUInt16(b, checked((int)at));
    private static uint U32(byte[] b, long at) => BitConverter.ToUInt32(b, checked((int)at));
    private static ulong U64(byte[] b, long at) => BitConverter.ToUInt64(b, checked((int)at));
}

/// <summary>
/// Plays button events back one change per frame, so a press and release that came between two
/// frames still show as a press, a frame held and a release, and a double click as two of them.
/// </summary>
internal sealed class ButtonReplay
{
    // More changes than this waiting (a stuck or runaway device) drops the oldest press and release.
    private const int MaxWaiting = 8;

    private readonly Queue<bool>[] _waiting = [new(), new(), new()];
    private readonly bool[] _down = new bool[3];

    public void Add(int button, bool down)
    {
        var queue = _waiting[button];
        var last = queue.Count > 0 ? queue.Last() : _down[button];
        if (last == down) return;
        queue.Enqueue(down);
        if (queue.Count <= MaxWaiting) return;
        queue.Dequeue();
        queue.Dequeue();
    }

    /// <summary>Moves each button on by at most one change into the frame.</summary>
    public void Step(InputFrame frame)
    {
        for (var b = 0; b < 3; b++)
        {
            if (_waiting[b].TryDequeue(out var down))
            {
                frame.buttonsPressedDuringFrame[b] = down;
                _down[b] = down;
            }
            frame.buttonsHeld[b] = _down[b];
        }
    }

    public void Clear()
    {
        foreach (var q in _waiting) q.Clear();
        Array.Clear(_down);
    }
}
