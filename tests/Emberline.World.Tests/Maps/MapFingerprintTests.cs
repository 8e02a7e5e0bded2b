using System.Numerics;
using System.Runtime.InteropServices;
using Emberline.Engine.Physics;
using Emberline.Engine.Rendering;
using Emberline.Engine.Scene;
using Emberline.Engine.Testing;
using Emberline.World.Maps.Runtime;
namespace Emberline.World.Tests.Maps;

/// <summary>
/// The built maps, byte for byte: every object under a map's root with its pose, every mesh the
/// map draws and every collider it adds. Faster builds must give exactly this.
/// </summary>
public sealed class MapFingerprintTests
{
    // A change to map data on purpose (new props, merged water, re-laid lanes) changes these: run
    // the test, check the new figure is the one the change was meant to give, and paste it here.
    private static readonly Dictionary<int, ulong> Expected = new()
    {
        [0] = 0xFF60663E1D71D042UL,
        [1] = 0x101A83E62BA20F3EUL,
    };

    /// <param name="deferred">As the game builds them: map 0 at once, the others prepared on a worker and made when first shown.</param>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void BothMapsAreBuiltExactlyAsRecorded(bool deferred)
    {
        using var host = new HeadlessHost();
        List<MapScene> scenes = MapSceneBuilder.BuildAll(deferred: deferred);
        if (deferred) Assert.All(scenes.Skip(1), s => Assert.Null(s.Root.GetComponent<MapChunkView>()));
        var actual = new Dictionary<int, ulong>();
        foreach (MapScene s in scenes)
        {
            // A map may finish building when it is first shown.
            s.Root.SetActive(true);
            // Collider groups get their boxes when first switched on.
            s.Root.GetComponent<MapChunkView>()!.ActivateAllColliders();
            actual[s.Data.Id] = Fingerprint(s.Root.Transform);
        }
        Assert.Equal(Expected.Select(e => $"{e.Key}: 0x{e.Value:X16}UL"), actual.OrderBy(a => a.Key).Select(a => $"{a.Key}: 0x{a.Value:X16}UL"));
    }

    internal static ulong Fingerprint(Transform root)
    {
        var h = new Hasher();
        Walk(root, ref h);
        return h.Value;
    }

    private static void Walk(Transform t, ref Hasher h)
    {
        GameObject go = t.GameObject;
        h.Add(go.Name);
        h.Add(go.Layer);
        h.Add(go.Tag ?? "");
        h.Add(t.LocalPosition);
        h.Add(t.LocalRotation);
        foreach (MeshRenderer r in go.GetComponents<MeshRenderer>())
        {
            h.Add(r.Material.Name);
            h.Add(r.IsStatic ? 1 : 0);
            if (r.Mesh is not { } m) continue;
            h.Add(m.Name);
            h.AddSpan<Vector3>(m.Vertices);
            h.AddSpan<Vector3>(m.Normals);
            h.AddSpan<Color>(m.Colors);
            h.AddSpan<ushort>(m.Indices);
        }
        foreach (BoxCollider b in go.GetComponents<BoxCollider>())
        {
            h.Add(b.Center);
            h.Add(b.Size);
            h.Add(b.IsTrigger ? 1 : 0);
        }
        foreach (BoxSetCollider set in go.GetComponents<BoxSetCollider>())
        {
            h.Add(set.IsTrigger ? 1 : 0);
            foreach ((Vector3 centre, Vector3 size) in set.Boxes)
            {
                h.Add(centre);
                h.Add(size);
            }
        }
        foreach (MeshCollider c in go.GetComponents<MeshCollider>())
        {
            h.AddSpan(c.Vertices);
            h.AddSpan(c.Indices);
        }
        for (int i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i), ref h);
    }

    private struct Hasher
    {
        private ulong _h;
        public Hasher() => _h = 14695981039346656037UL;
        public readonly ulong Value => _h;

        private void Mix(ulong v) => _h = (_h ^ v) * 1099511628211UL;
        public void Add(int v) => Mix((uint)v);
        public void Add(string s)
        {
            Mix((ulong)s.Length);
            foreach (char c in s) Mix(c);
        }
        public void Add(Vector3 v) => AddSpan<Vector3>([v]);
        public void Add(Quaternion q) => AddSpan<Quaternion>([q]);

        public void AddSpan<T>(ReadOnlySpan<T> span) where T : unmanaged
        {
            ReadOnlySpan<byte> bytes = MemoryMarshal.AsBytes(span);
            Mix((ulong)bytes.Length);
            ReadOnlySpan<ulong> words = MemoryMarshal.Cast<byte, ulong>(bytes);
            foreach (ulong w in words) Mix(w);
            for (int i = words.Length * 8; i < bytes.Length; i++) Mix(bytes[i]);
        }
    }
}
