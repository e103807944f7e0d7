namespace TubeSort.Levels;

/// <summary>
/// Integer priority queue: one LIFO bucket per priority, each a chain of entries in two shared
/// arrays (a popped entry is reused), so the queue holds no more than its largest content.
/// </summary>
internal sealed class BucketQueue
{
    private int[] _head = [];      // per priority: first entry + 1, 0 for an empty bucket
    private int[] _node = new int[1024];
    private int[] _next = new int[1024]; // entry below in its bucket + 1, or the next free entry + 1
    private int _used, _free;            // entries handed out; first free entry + 1
    private int _min = int.MaxValue;
    private int _size;

    /// <summary>Empties the queue and keeps its arrays for the next search.</summary>
    public void Clear()
    {
        Array.Clear(_head);
        _used = _free = 0;
        _min = int.MaxValue;
        _size = 0;
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public void Push(int node, int pri)
    {
        if (pri >= _head.Length)
            Array.Resize(ref _head, Math.Max(pri + 1, _head.Length * 2));
        int e;
        if (_free != 0)
        {
            e = _free - 1;
            _free = _next[e];
        }
        else
        {
            if (_used == _node.Length)
            {
                Array.Resize(ref _node, _used * 2);
                Array.Resize(ref _next, _used * 2);
            }
            e = _used++;
        }
        _node[e] = node;
        _next[e] = _head[pri];
        _head[pri] = e + 1;
        if (pri < _min)
            _min = pri;
        _size++;
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public bool TryPop(out int node, out int pri)
    {
        if (_size == 0)
        {
            node = pri = 0;
            return false;
        }
        while (_head[_min] == 0)
            _min++;
        int e = _head[_min] - 1;
        node = _node[e];
        pri = _min;
        _head[_min] = _next[e];
        _next[e] = _free;
        _free = e + 1;
        _size--;
        return true;
    }
}
