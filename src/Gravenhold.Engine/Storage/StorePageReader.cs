using System.Buffers.Binary;
using System.Text;

namespace Gravenhold.Engine.Storage;

/// <summary>
/// Reads the rows of the store's table straight from the pages of a database file, for the salvage of a damaged
/// one. SQLite's own reads stop at the first page they cannot use; this walks the table's b-tree from its root
/// page and skips, alone, every page that is missing (a file cut short) or does not look like a page of the tree
/// (a page overwritten with noise), so the rows on every other page reached from the root are kept.
/// <para>
/// Leaves under an interior page that is lost are not read: such a page cannot be told from one the table gave
/// up, which may still hold values deleted or overwritten long ago (a granted purchase's pending entry, an older
/// amount of gold), and bringing those back would be worse than losing them. For the same reason a page the free
/// list names is never read, even when a damaged tree points at it.
/// </para>
/// <para>
/// The table is the store's own: a WITHOUT ROWID table, which SQLite keeps as an index b-tree (pages of type 2
/// and 10) whose entries are whole rows, in interior pages as well as in leaves. A row whose value spills onto
/// overflow pages is kept only when the whole chain is there. Every length and offset is checked against the page,
/// so noise yields nothing rather than an exception.
/// </para>
/// </summary>
internal static class StorePageReader
{
    private const byte InteriorIndexPage = 2;
    private const byte LeafIndexPage = 10;

    /// <summary>Deeper than any tree of a file this size: a loop of page numbers in noise ends here.</summary>
    private const int MaxDepth = 32;

    /// <summary>A row as the file holds it: the key, and the type and value columns as SQLite would return them.</summary>
    internal readonly record struct RawRow(string Key, object? Type, object? Value);

    /// <summary>
    /// The rows of the b-tree whose root is page <paramref name="rootPage"/> (1-based) in <paramref name="file"/>.
    /// Only whole pages are read: the part of a last page that a cut left is ignored.
    /// </summary>
    public static List<RawRow> ReadRows(ReadOnlySpan<byte> file, int rootPage)
    {
        var rows = new List<RawRow>();
        if (file.Length < 100 || !file[..16].SequenceEqual("SQLite format 3\0"u8)) return rows;
        int pageSize = BinaryPrimitives.ReadUInt16BigEndian(file[16..]);
        if (pageSize == 1) pageSize = 65536;
        if (pageSize < 512 || (pageSize & (pageSize - 1)) != 0) return rows;
        int usable = pageSize - file[20];
        if (usable < 480) return rows;
        // Texts of another encoding than UTF-8 are not the store's.
        if (BinaryPrimitives.ReadUInt32BigEndian(file[56..]) is not (0 or 1)) return rows;
        var whole = file[..(file.Length / pageSize * pageSize)];
        new Walk(whole, pageSize, usable, rows, FreePages(whole, pageSize, usable)).Visit(rootPage, 0);

        return rows;
    }

    /// <summary>The pages the free list names (trunks and leaves), as far as its trunks are in the file.</summary>
    private static HashSet<int> FreePages(ReadOnlySpan<byte> file, int pageSize, int usable)
    {
        var free = new HashSet<int>();
        int pages = file.Length / pageSize;
        int trunk = (int)BinaryPrimitives.ReadUInt32BigEndian(file[32..]);
        while (trunk >= 2 && trunk <= pages && free.Add(trunk))
        {
            var page = file.Slice((trunk - 1) * pageSize, pageSize);
            uint leaves = BinaryPrimitives.ReadUInt32BigEndian(page[4..]);
            for (int i = 0; i < leaves && 8 + 4 * i + 4 <= usable; i++) free.Add((int)BinaryPrimitives.ReadUInt32BigEndian(page[(8 + 4 * i)..]));
            trunk = (int)BinaryPrimitives.ReadUInt32BigEndian(page);
        }
        return free;
    }

    private readonly ref struct Walk
    {
        private readonly ReadOnlySpan<byte> _file;
        private readonly int _pageSize;
        private readonly int _usable;
        private readonly List<RawRow> _rows;
        private readonly HashSet<int> _seen;

        /// <summary>A walk that reads no page in <paramref name="seen"/> and adds each page it reads to it.</summary>
        public Walk(ReadOnlySpan<byte> file, int pageSize, int usable, List<RawRow> rows, HashSet<int> seen)
        {
            _seen = seen;
            _file = file;
            _pageSize = pageSize;
            _usable = usable;
            _rows = rows;
        }

        private int PageCount => _file.Length / _pageSize;

        private ReadOnlySpan<byte> Page(int number) => _file.Slice((number - 1) * _pageSize, _pageSize);

        public void Visit(int number, int depth)
        {
            if (number < 1 || number > PageCount || depth > MaxDepth || !_seen.Add(number)) return;
            var page = Page(number);
            int header = number == 1 ? 100 : 0;
            byte kind = page[header];
            if (kind is not (InteriorIndexPage or LeafIndexPage)) return;
            bool interior = kind == InteriorIndexPage;
            int cells = BinaryPrimitives.ReadUInt16BigEndian(page[(header + 3)..]);
            int pointers = header + (interior ? 12 : 8);
            if (pointers + 2 * cells > _usable) return;
            for (int i = 0; i < cells; i++)
            {
                int cell = BinaryPrimitives.ReadUInt16BigEndian(page[(pointers + 2 * i)..]);
                if (cell < pointers + 2 * cells || cell >= _usable) continue;
                if (interior)
                {
                    if (cell + 4 > _usable) continue;
                    Visit((int)BinaryPrimitives.ReadUInt32BigEndian(page[cell..]), depth + 1);
                    cell += 4;
                }
                ReadCell(page, cell);
            }
            if (interior) Visit((int)BinaryPrimitives.ReadUInt32BigEndian(page[(header + 8)..]), depth + 1);
        }

        /// <summary>One entry of an index page: its payload (with any overflow chain) decoded as a row.</summary>
        private void ReadCell(ReadOnlySpan<byte> page, int cell)
        {
            var local = page[.._usable];
            if (!TryVarint(local, ref cell, out long payloadSize) || payloadSize <= 0 || payloadSize > int.MaxValue) return;
            int size = (int)payloadSize;
            // How much of an index entry stays on its page; the rest goes to overflow pages.
            int maxLocal = (_usable - 12) * 64 / 255 - 23;
            int minLocal = (_usable - 12) * 32 / 255 - 23;
            int onPage = size;
            if (size > maxLocal)
            {
                int k = minLocal + (size - minLocal) % (_usable - 4);
                onPage = k <= maxLocal ? k : minLocal;
            }
            if (cell + onPage > _usable) return;
            byte[] payload = new byte[size];
            local.Slice(cell, onPage).CopyTo(payload);
            if (onPage < size)
            {
                if (cell + onPage + 4 > _usable) return;
                int next = (int)BinaryPrimitives.ReadUInt32BigEndian(local[(cell + onPage)..]);
                int filled = onPage;
                var chain = new HashSet<int>();
                while (filled < size)
                {
                    if (next < 1 || next > PageCount || !chain.Add(next)) return;
                    var overflow = Page(next);
                    int take = Math.Min(_usable - 4, size - filled);
                    overflow.Slice(4, take).CopyTo(payload.AsSpan(filled));
                    filled += take;
                    next = (int)BinaryPrimitives.ReadUInt32BigEndian(overflow);
                }
            }
            if (DecodeRow(payload) is RawRow row) _rows.Add(row);
        }
    }

    /// <summary>A record of three columns (key, type, value), or null when it is not one.</summary>
    private static RawRow? DecodeRow(ReadOnlySpan<byte> record)
    {
        int at = 0;
        if (!TryVarint(record, ref at, out long headerSize) || headerSize < 4 || headerSize > record.Length) return null;
        var types = new long[3];
        int column = 0;
        while (at < headerSize)
        {
            if (column == 3 || !TryVarint(record[..(int)headerSize], ref at, out types[column])) return null;
            column++;
        }
        if (column != 3) return null;
        int body = (int)headerSize;
        var values = new object?[3];
        for (int c = 0; c < 3; c++)
        {
            if (!TryValue(record, ref body, types[c], out values[c])) return null;
        }
        if (body != record.Length || values[0] is not string key) return null;
        return new RawRow(key, values[1], values[2]);
    }

    /// <summary>One value of a record by its serial type: integers as long, floats as double, texts, blobs.</summary>
    private static bool TryValue(ReadOnlySpan<byte> record, ref int at, long serialType, out object? value)
    {
        value = null;
        int length = serialType switch
        {
            0 or 8 or 9 => 0,
            1 => 1,
            2 => 2,
            3 => 3,
            4 => 4,
            5 => 6,
            6 or 7 => 8,
            >= 12 and <= int.MaxValue => (int)((serialType - 12) / 2),
            _ => -1,
        };
        if (length < 0 || at + length > record.Length) return false;
        var bytes = record.Slice(at, length);
        at += length;
        switch (serialType)
        {
            case 0:
                return true;
            case 8:
                value = 0L;
                return true;
            case 9:
                value = 1L;
                return true;
            case >= 1 and <= 6:
                long n = (sbyte)bytes[0];
                for (int i = 1; i < length; i++) n = (n << 8) | bytes[i];
                value = n;
                return true;
            case 7:
                value = BitConverter.Int64BitsToDouble(BinaryPrimitives.ReadInt64BigEndian(bytes));
                return true;
            default:
                if (serialType % 2 == 1)
                {
                    try
                    {
                        value = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes);
                    }
                    catch (DecoderFallbackException)
                    {
                        return false;
                    }
                }
                else
                {
                    value = bytes.ToArray();
                }
                return true;
        }
    }

    /// <summary>SQLite's variable-length integer: up to nine bytes, big-endian, seven bits a byte (eight in the ninth).</summary>
    private static bool TryVarint(ReadOnlySpan<byte> bytes, ref int at, out long value)
    {
        value = 0;
        for (int i = 0; i < 9; i++)
        {
            if (at >= bytes.Length) return false;
            byte b = bytes[at++];
            if (i == 8)
            {
                value = (value << 8) | b;
                return true;
            }
            value = (value << 7) | (long)(b & 0x7F);
            if ((b & 0x80) == 0) return true;
        }
        return true;
    }
}
