using System.Numerics;
using EngineMaterial = SkywayStunts.Engine.Rendering.Material;
using RlMesh = Raylib_cs.Mesh;

namespace SkywayStunts.Desktop;

/// <summary>Transparent parts of a view, drawn after the opaque ones from far to near.</summary>
internal sealed class TransparentQueue
{
    public struct Entry
    {
        public float Distance;
        public RlMesh Mesh;
        public EngineMaterial Material;
        public Matrix4x4 Model;
    }

    private sealed class FarFirst : IComparer<Entry>
    {
        public static readonly FarFirst Instance = new();
        public int Compare(Entry a, Entry b) => b.Distance.CompareTo(a.Distance);
    }

    private Entry[] _items = new Entry[256];

    public int Count { get; private set; }

    /// <summary>Queues a part whose centre is at <paramref name="center"/>; <paramref name="model"/> in System.Numerics' layout.</summary>
    public void Add(RlMesh mesh, EngineMaterial mat, in Matrix4x4 model, Vector3 center, Vector3 eye)
    {
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[Count++] = new Entry { Distance = Vector3.DistanceSquared(center, eye), Mesh = mesh, Material = mat, Model = model };
    }

    /// <summary>Puts the queue in drawing order, far to near.</summary>
    public void Sort() => Array.Sort(_items, 0, Count, FarFirst.Instance);

    public ref readonly Entry this[int i] => ref _items[i];

    /// <summary>Empties the queue, letting go of the materials it held.</summary>
    public void Clear()
    {
        for (int i = 0; i < Count; i++) _items[i].Material = null!;
        Count = 0;
    }
}
