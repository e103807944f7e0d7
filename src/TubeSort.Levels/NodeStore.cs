using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics.X86;

namespace TubeSort.Levels;

/// <summary>Hash of a stored key, for moving the table's entries when it grows.</summary>
internal delegate ulong KeyHash(ReadOnlySpan<ulong> key);

/// <summary>
/// The positions of one search: each a record of its key words and one word of search data
/// (parent, g, bound, closed), in chunks of 65 536 records that are never copied, and an
/// open-addressing table of node numbers. A table entry keeps the high bits of its key's hash
/// beside the node number, so a probe reads a stored key only when those bits match.
/// </summary>
internal sealed class NodeStore
{
    private const int ChunkBits = 16;
    private const int ChunkSize = 1 << ChunkBits;
    private const int FirstChunk = 1024;
    internal const int InitialTable = 2048;

    private readonly List<ulong[]> _chunks = [new ulong[FirstChunk * 4]];
    private ulong[][] _chunkArray = [];
    private int _words, _stride, _count, _capacity;
    private uint[] _table = new uint[InitialTable];
    private int _tableMask;
    private uint _nodeMask;
    private KeyHash _hash = _ => 0;

    public int Count => _count;
    public int Words => _words;

    /// <summary>Empties the store for a search with keys of this many words and at most this many nodes.</summary>
    public void Clear(int words, long mostNodes, KeyHash hash)
    {
        _words = words;
        _stride = words + 1;
        _count = 0;
        _hash = hash;
        int nodeBits = 64 - System.Numerics.BitOperations.LeadingZeroCount((ulong)Math.Max(1, mostNodes + 1));
        _nodeMask = nodeBits >= 32 ? uint.MaxValue : (1u << nodeBits) - 1;
        // chunks are kept for the next search (a chunk too short for this key length is lengthened when reached)
        _chunkArray = [.. _chunks];
        Recount();
        Array.Clear(_table, 0, InitialTable);
        _tableMask = InitialTable - 1;
    }

    /// <summary>Nodes the kept chunks hold at this stride (the first chunk may be short).</summary>
    private void Recount()
    {
        _capacity = 0;
        foreach (var c in _chunkArray)
        {
            int fits = Math.Min(ChunkSize, c.Length / _stride);
            _capacity += fits;
            if (fits < ChunkSize)
                break;
        }
    }

    /// <summary>The key words of a node, then its data word.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public ref ulong Record(int node) =>
        ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_chunkArray[node >> ChunkBits]), (node & (ChunkSize - 1)) * _stride);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public ref ulong Data(int node) => ref Unsafe.Add(ref Record(node), _words);

    public ReadOnlySpan<ulong> Key(int node) => MemoryMarshal.CreateReadOnlySpan(ref Record(node), _words);

    /// <summary>Asks for the table slot of this hash to be fetched into the cache.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public unsafe void PrefetchSlot(ulong hash)
    {
        if (Sse.IsSupported)
            Sse.Prefetch0(Unsafe.AsPointer(ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_table), (int)hash & _tableMask)));
    }

    /// <summary>Asks for the record the slot of this hash points to to be fetched, when the slot's hash bits match.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public unsafe void PrefetchMatch(ulong hash)
    {
        if (!Sse.IsSupported)
            return;
        uint e = Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_table), (int)hash & _tableMask);
        if (e != 0 && (e & ~_nodeMask) == ((uint)(hash >> 32) & ~_nodeMask))
            Sse.Prefetch0(Unsafe.AsPointer(ref Record((int)(e & _nodeMask) - 1)));
    }

    /// <summary>Finds the node with this key, or adds it with a zero data word.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int FindOrAdd(ulong hash, ReadOnlySpan<ulong> key, out bool added)
    {
        uint tag = (uint)(hash >> 32) & ~_nodeMask;
        int slot = (int)hash & _tableMask;
        ref uint table = ref MemoryMarshal.GetArrayDataReference(_table);
        while (true)
        {
            uint e = Unsafe.Add(ref table, slot);
            if (e == 0)
                break;
            if ((e & ~_nodeMask) == tag)
            {
                int n = (int)(e & _nodeMask) - 1;
                if (SameKey(ref Record(n), key))
                {
                    added = false;
                    return n;
                }
            }
            slot = (slot + 1) & _tableMask;
        }
        int node = _count;
        if (node >= _capacity)
            AddChunk();
        _count++;
        ref ulong r = ref Record(node);
        for (int w = 0; w < key.Length; w++)
            Unsafe.Add(ref r, w) = key[w];
        Unsafe.Add(ref r, _words) = 0;
        Unsafe.Add(ref table, slot) = (uint)(node + 1) | tag;
        if (_count * 2 > _tableMask + 1)
            Rehash();
        added = true;
        return node;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool SameKey(ref ulong stored, ReadOnlySpan<ulong> key)
    {
        for (int w = 0; w < key.Length; w++)
            if (Unsafe.Add(ref stored, w) != key[w])
                return false;
        return true;
    }

    /// <summary>Lengthens the chunk the next node falls in: the first doubles up to full size, later ones come at full size.</summary>
    private void AddChunk()
    {
        int index = _count >> ChunkBits;
        int used = _count & (ChunkSize - 1);
        int records = index == 0 ? Math.Min(ChunkSize, Math.Max(FirstChunk, used * 2)) : ChunkSize;
        var chunk = GC.AllocateUninitializedArray<ulong>(records * _stride); // every record is written when its node is added
        if (index < _chunks.Count)
        {
            Array.Copy(_chunks[index], chunk, used * _stride);
            _chunks[index] = chunk;
        }
        else
            _chunks.Add(chunk);
        _chunkArray = [.. _chunks];
        Recount();
    }

    /// <summary>Doubles the table and puts every node back (the old slots are not read).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Rehash()
    {
        int size = (_tableMask + 1) * 2;
        if (_table.Length < size)
            _table = new uint[size];
        else
            Array.Clear(_table, 0, size);
        _tableMask = size - 1;
        ref uint table = ref MemoryMarshal.GetArrayDataReference(_table);
        // in batches: the hashes of a few nodes and a prefetch of their slots, then the stores
        Span<ulong> hashes = stackalloc ulong[16];
        for (int from = 0; from < _count; from += hashes.Length)
        {
            int batch = Math.Min(hashes.Length, _count - from);
            for (int k = 0; k < batch; k++)
            {
                hashes[k] = _hash(Key(from + k));
                PrefetchSlot(hashes[k]);
            }
            for (int k = 0; k < batch; k++)
            {
                ulong h = hashes[k];
                int slot = (int)h & _tableMask;
                while (Unsafe.Add(ref table, slot) != 0)
                    slot = (slot + 1) & _tableMask;
                Unsafe.Add(ref table, slot) = (uint)(from + k + 1) | ((uint)(h >> 32) & ~_nodeMask);
            }
        }
    }
}
