using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Glossworks;

/// <summary>
/// Finds the first vertex of a half-mesh with a corner's exact position, normal and UV. Open addressing over
/// the half's own lists, so it stores no keys and allocates nothing once grown.
/// </summary>
internal sealed class SliceVertexMap
{
    private int[] slots = new int[256]; // vertex index + 1; 0 is empty
    private int count;

    public void Clear()
    {
        Array.Clear(slots);
        count = 0;
    }

    /// <summary>Room for this many vertices without growing; true when the map was emptied to make it (fill it again).</summary>
    public bool Reserve(int vertices)
    {
        int wanted = slots.Length;
        while ((vertices + 1) * 2 > wanted) wanted *= 2;
        if (wanted == slots.Length) return false;
        slots = new int[wanted];
        count = 0;
        return true;
    }

    /// <summary>
    /// The first vertex registered with the corner's attributes, or −1 with <paramref name="slot"/> where a
    /// new vertex with them goes (<see cref="Fill"/> it before the next call).
    /// </summary>
    public int Find(in SliceCorner c, List<Vector3> positions, List<Vector3> normals, List<Vector2> uvs, out int slot)
    {
        if ((count + 1) * 2 > slots.Length) Grow(positions, normals, uvs);
        var p = CollectionsMarshal.AsSpan(positions);
        var n = CollectionsMarshal.AsSpan(normals);
        var u = CollectionsMarshal.AsSpan(uvs);
        int mask = slots.Length - 1;
        for (int s = Hash(c) & mask; ; s = (s + 1) & mask)
        {
            int v = slots[s] - 1;
            if (v < 0)
            {
                slot = s;
                return -1;
            }
            if (p[v] == c.Position && n[v] == c.Normal && u[v] == c.Uv)
            {
                slot = -1;
                return v;
            }
        }
    }

    public void Fill(int slot, int vertex)
    {
        slots[slot] = vertex + 1;
        count++;
    }

    private void Insert(int vertex, int hash)
    {
        int mask = slots.Length - 1;
        int s = hash & mask;
        while (slots[s] != 0) s = (s + 1) & mask;
        slots[s] = vertex + 1;
    }

    private void Grow(List<Vector3> positions, List<Vector3> normals, List<Vector2> uvs)
    {
        var old = slots;
        slots = new int[old.Length * 2];
        foreach (int entry in old)
        {
            if (entry == 0) continue;
            int v = entry - 1;
            Insert(v, Hash(new SliceCorner(positions[v], normals[v], uvs[v])));
        }
    }

    // +0 and −0 compare equal, so both hash alike.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Hash(in SliceCorner c)
    {
        uint h = Bits(c.Position.X);
        h = h * 0x9E3779B1u ^ Bits(c.Position.Y);
        h = h * 0x9E3779B1u ^ Bits(c.Position.Z);
        h = h * 0x9E3779B1u ^ Bits(c.Normal.X);
        h = h * 0x9E3779B1u ^ Bits(c.Normal.Y);
        h = h * 0x9E3779B1u ^ Bits(c.Normal.Z);
        h = h * 0x9E3779B1u ^ Bits(c.Uv.X);
        h = h * 0x9E3779B1u ^ Bits(c.Uv.Y);
        h ^= h >> 15;
        h *= 0x85EBCA77u;
        h ^= h >> 13;
        return (int)(h & 0x7FFFFFFF);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static uint Bits(float f) => (uint)BitConverter.SingleToInt32Bits(f + 0f);
}
