using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Text;

namespace Pelvrin.Desktop;

/// <summary>
/// The function symbols of a loaded 64-bit ELF shared library, local ones included, read from the file's symbol table
/// and placed at the library's load address.
/// </summary>
public sealed class ElfSymbols
{
    private const uint SymbolTable = 2;
    private const int FunctionType = 2;

    private readonly Dictionary<string, ulong> _functions;
    private readonly nint _loadBase;

    private ElfSymbols(Dictionary<string, ulong> functions, nint loadBase)
    {
        _functions = functions;
        _loadBase = loadBase;
    }

    /// <summary>The address of a function in the loaded library, or 0 when it has no such symbol.</summary>
    public nint Address(string name) => _functions.TryGetValue(name, out var value) ? _loadBase + (nint)value : 0;

    /// <summary>
    /// Finds the library that holds an exported function and reads its symbols; false unless the file's table
    /// places that function exactly where the loader put it (so every other address is right too).
    /// </summary>
    public static bool TryLocate(nint exported, string exportedName, out ElfSymbols symbols)
    {
        symbols = null!;
        if (!OperatingSystem.IsLinux() || !TryFindLibrary(exported, out var path, out var loadBase)) return false;
        var functions = ReadFunctions(File.ReadAllBytes(path));
        if (functions == null) return false;
        symbols = new ElfSymbols(functions, loadBase);
        return symbols.Address(exportedName) == exported;
    }

    /// <summary>Function symbols by name with their addresses relative to the load base; null when not ELF64 or no table.</summary>
    public static Dictionary<string, ulong>? ReadFunctions(ReadOnlySpan<byte> file)
    {
        if (file.Length < 64 || !file[..4].SequenceEqual("\u007FELF"u8) || file[4] != 2 || file[5] != 1)
            return null;
        ulong sectionOffset = BinaryPrimitives.ReadUInt64LittleEndian(file[0x28..]);
        int sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(file[0x3A..]);
        int sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(file[0x3C..]);
        for (int i = 0; i < sectionCount; i++)
        {
            var header = Section(file, sectionOffset, sectionSize, i);
            if (header.IsEmpty || BinaryPrimitives.ReadUInt32LittleEndian(header[4..]) != SymbolTable) continue;
            var strings = Section(file, sectionOffset, sectionSize, (int)BinaryPrimitives.ReadUInt32LittleEndian(header[40..]));
            if (strings.IsEmpty) return null;
            var table = Contents(file, header);
            var names = Contents(file, strings);
            ulong entry = BinaryPrimitives.ReadUInt64LittleEndian(header[56..]);
            if (entry < 24) return null;
            var functions = new Dictionary<string, ulong>(StringComparer.Ordinal);
            for (ulong at = 0; at + entry <= (ulong)table.Length; at += entry)
            {
                var symbol = table[(int)at..];
                if ((symbol[4] & 0xF) != FunctionType) continue;
                ulong value = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
                int nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(symbol);
                if (value == 0 || nameAt >= names.Length) continue;
                int end = names[nameAt..].IndexOf((byte)0);
                if (end <= 0) continue;
                functions.TryAdd(Encoding.ASCII.GetString(names.Slice(nameAt, end)), value);
            }
            return functions;
        }
        return null;
    }

    private static ReadOnlySpan<byte> Section(ReadOnlySpan<byte> file, ulong offset, int size, int index)
    {
        ulong at = offset + (ulong)(index * size);
        return size < 64 || at + (ulong)size > (ulong)file.Length ? default : file.Slice((int)at, size);
    }

    private static ReadOnlySpan<byte> Contents(ReadOnlySpan<byte> file, ReadOnlySpan<byte> header)
    {
        ulong offset = BinaryPrimitives.ReadUInt64LittleEndian(header[24..]);
        ulong length = BinaryPrimitives.ReadUInt64LittleEndian(header[32..]);
        return offset + length > (ulong)file.Length ? default : file.Slice((int)offset, (int)length);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct DlInfo
    {
        public nint FileName;
        public nint FileBase;
        public nint SymbolName;
        public nint SymbolAddress;
    }

    [DllImport("libc.so.6", EntryPoint = "dladdr")]
    private static extern int DlAddrLibc(nint address, out DlInfo info);

    [DllImport("libdl.so.2", EntryPoint = "dladdr")]
    private static extern int DlAddrLibdl(nint address, out DlInfo info);

    private static bool TryFindLibrary(nint address, out string path, out nint loadBase)
    {
        path = "";
        loadBase = 0;
        DlInfo info;
        int found;
        try { found = DlAddrLibc(address, out info); }
        catch (EntryPointNotFoundException) { found = DlAddrLibdl(address, out info); }
        if (found == 0 || info.FileName == 0) return false;
        path = Marshal.PtrToStringUTF8(info.FileName) ?? "";
        loadBase = info.FileBase;
        return path.Length > 0 && File.Exists(path);
    }
}
