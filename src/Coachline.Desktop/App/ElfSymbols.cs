using System.Buffers.Binary;
using System.Text;

namespace Coachline.Desktop.App;

/// <summary>
/// Reads the symbol table of a 64-bit little-endian ELF shared library: the offset of each named
/// function from the library's load address, including functions it keeps to itself. Only read,
/// never run; a file that is not such a library gives an empty answer.
/// </summary>
public static class ElfSymbols
{
    const uint SymbolTable = 2, DynamicSymbols = 11;

    /// <summary>The offsets of those of <paramref name="names"/> the file defines (absent names are left out).</summary>
    public static Dictionary<string, ulong> Find(ReadOnlySpan<byte> elf, IReadOnlyCollection<string> names)
    {
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        try { Scan(elf, names, found); }
        catch (Exception e) when (e is ArgumentOutOfRangeException or IndexOutOfRangeException or OverflowException)
        {
            // A truncated or foreign file: whatever was found before the damage stands.
        }
        return found;
    }

    static void Scan(ReadOnlySpan<byte> elf, IReadOnlyCollection<string> names, Dictionary<string, ulong> found)
    {
        // "\x7fELF", 64-bit, little-endian.
        if (elf.Length < 64 || elf[0] != 0x7f || elf[1] != 'E' || elf[2] != 'L' || elf[3] != 'F' || elf[4] != 2 || elf[5] != 1) return;
        ulong shoff = BinaryPrimitives.ReadUInt64LittleEndian(elf[0x28..]);
        int shentsize = BinaryPrimitives.ReadUInt16LittleEndian(elf[0x3A..]);
        int shnum = BinaryPrimitives.ReadUInt16LittleEndian(elf[0x3C..]);
        if (shentsize < 64 || shoff == 0 || shoff > (ulong)elf.Length) return;

        var wanted = new HashSet<string>(names, StringComparer.Ordinal);
        for (int pass = 0; pass < 2 && found.Count < wanted.Count; pass++)
        {
            // The full table first; the exported one as a fallback for a stripped file.
            uint type = pass == 0 ? SymbolTable : DynamicSymbols;
            for (int i = 0; i < shnum; i++)
            {
                var sh = elf.Slice(checked((int)shoff + i * shentsize), 64);
                if (BinaryPrimitives.ReadUInt32LittleEndian(sh[4..]) != type) continue;
                ulong offset = BinaryPrimitives.ReadUInt64LittleEndian(sh[0x18..]);
                ulong size = BinaryPrimitives.ReadUInt64LittleEndian(sh[0x20..]);
                int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(sh[0x28..]);
                ulong entsize = BinaryPrimitives.ReadUInt64LittleEndian(sh[0x38..]);
                if (entsize < 24 || link >= shnum) continue;
                var strSh = elf.Slice(checked((int)shoff + link * shentsize), 64);
                var strings = elf.Slice(checked((int)BinaryPrimitives.ReadUInt64LittleEndian(strSh[0x18..])),
                    checked((int)BinaryPrimitives.ReadUInt64LittleEndian(strSh[0x20..])));
                var table = elf.Slice(checked((int)offset), checked((int)size));
                for (int s = 0; s + (int)entsize <= table.Length; s += (int)entsize)
                {
                    var sym = table.Slice(s, 24);
                    ulong value = BinaryPrimitives.ReadUInt64LittleEndian(sym[8..]);
                    ushort section = BinaryPrimitives.ReadUInt16LittleEndian(sym[6..]);
                    if (value == 0 || section == 0) continue; // undefined here
                    int nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(sym);
                    if (nameAt <= 0 || nameAt >= strings.Length) continue;
                    var rest = strings[nameAt..];
                    int end = rest.IndexOf((byte)0);
                    if (end <= 0) continue;
                    var name = Encoding.ASCII.GetString(rest[..end]);
                    if (wanted.Contains(name)) found.TryAdd(name, value);
                }
            }
        }
    }
}
