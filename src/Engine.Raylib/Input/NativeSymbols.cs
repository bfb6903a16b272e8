using System.Buffers.Binary;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace Gobble.Engine.Raylib;

/// <summary>
/// Addresses of functions a loaded shared library holds but does not export, read from the symbol table of its file.
/// </summary>
/// <remarks>
/// 64-bit little-endian ELF, as on Linux x64. The load address comes from the process's memory map and is checked
/// against an exported function before anything is trusted: a mismatch, a stripped file or another platform gives
/// nothing.
/// </remarks>
internal static class NativeSymbols
{
    private const uint SHT_SYMTAB = 2;

    /// <summary>
    /// Finds <paramref name="names"/> in the library whose file is called <paramref name="fileName"/>, using the
    /// exported <paramref name="anchor"/> to check the load address.
    /// </summary>
    public static bool TryFind(string fileName, string anchor, IReadOnlyList<string> names, out nint[] addresses)
    {
        addresses = [];
        try
        {
            if (!OperatingSystem.IsLinux() || !Environment.Is64BitProcess || !TryMapping(fileName, out var path, out var loadBase)) return false;
            var wanted = new HashSet<string>(names, StringComparer.Ordinal) { anchor };
            var values = ReadSymbols(File.ReadAllBytes(path), wanted);
            if (values == null || !values.TryGetValue(anchor, out var anchorValue)) return false;
            if (!NativeLibrary.TryLoad(path, out var handle) || !NativeLibrary.TryGetExport(handle, anchor, out var exported)) return false;
            if (exported != (nint)(loadBase + anchorValue)) return false;
            var found = new nint[names.Count];
            for (var i = 0; i < names.Count; i++)
            {
                if (!values.TryGetValue(names[i], out var value) || value == 0) return false;
                found[i] = (nint)(loadBase + value);
            }
            addresses = found;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or ArgumentException
                                      or IndexOutOfRangeException or OverflowException)
        {
            Log.Info($"The symbols of {fileName} could not be read: {e.Message}");
            return false;
        }
    }

    // The mapping at file offset 0 starts where the library was loaded.
    private static bool TryMapping(string fileName, out string path, out ulong loadBase)
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            var parts = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length < 6 || Path.GetFileName(parts[5]) != fileName) continue;
            if (ulong.Parse(parts[2], NumberStyles.HexNumber, CultureInfo.InvariantCulture) != 0) continue;
            path = parts[5];
            loadBase = ulong.Parse(parts[0].AsSpan(0, parts[0].IndexOf('-')), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
            return true;
        }
        path = "";
        loadBase = 0;
        return false;
    }

    /// <summary>The values of the wanted symbols; a name defined twice with different values is left out.</summary>
    private static Dictionary<string, ulong>? ReadSymbols(byte[] elf, HashSet<string> wanted)
    {
        var data = elf.AsSpan();
        // "\x7fELF", 64-bit, little-endian.
        if (data.Length < 64 || data[0] != 0x7f || data[1] != 'E' || data[2] != 'L' || data[3] != 'F' || data[4] != 2 || data[5] != 1)
            return null;
        var sectionOffset = checked((int)BinaryPrimitives.ReadUInt64LittleEndian(data[0x28..]));
        var sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(data[0x3A..]);
        var sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(data[0x3C..]);
        var values = new Dictionary<string, ulong>(StringComparer.Ordinal);
        var ambiguous = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < sectionCount; i++)
        {
            var header = data.Slice(sectionOffset + i * sectionSize, sectionSize);
            if (BinaryPrimitives.ReadUInt32LittleEndian(header[4..]) != SHT_SYMTAB) continue;
            var offset = checked((int)BinaryPrimitives.ReadUInt64LittleEndian(header[0x18..]));
            var size = checked((int)BinaryPrimitives.ReadUInt64LittleEndian(header[0x20..]));
            var link = (int)BinaryPrimitives.ReadUInt32LittleEndian(header[0x28..]);
            var entrySize = checked((int)BinaryPrimitives.ReadUInt64LittleEndian(header[0x38..]));
            var strings = data.Slice(sectionOffset + link * sectionSize, sectionSize);
            var stringsOffset = checked((int)BinaryPrimitives.ReadUInt64LittleEndian(strings[0x18..]));
            if (entrySize < 24) return null;
            for (var at = offset; at + entrySize <= offset + size; at += entrySize)
            {
                var symbol = data.Slice(at, entrySize);
                var nameStart = stringsOffset + (int)BinaryPrimitives.ReadUInt32LittleEndian(symbol);
                var nameLength = data[nameStart..].IndexOf((byte)0);
                if (nameLength <= 0) continue;
                var name = Encoding.ASCII.GetString(data.Slice(nameStart, nameLength));
                if (!wanted.Contains(name)) continue;
                var value = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
                if (values.TryGetValue(name, out var seen) && seen != value) ambiguous.Add(name);
                values[name] = value;
            }
        }
        foreach (var name in ambiguous) values.Remove(name);
        return values;
    }
}
