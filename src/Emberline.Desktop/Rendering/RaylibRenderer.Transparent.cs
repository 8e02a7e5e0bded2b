/*
 * Collects blended meshes during the opaque pass and draws them afterwards in sorted order.
 * DrawOpaqueAndCollect resets the count and calls AddTransparent for each visible copy;
 * DrawTransparent then sorts the filled part of the array, draws it through DrawMesh and empties
 * it. The array is reused between cameras and grows when full.
 */
using System.Numerics;
using Emberline.Engine.Rendering;
using Raylib_cs;
using BlendMode = Emberline.Engine.Rendering.BlendMode;
using EMaterial = Emberline.Engine.Rendering.Material;

namespace Emberline.Desktop.Rendering;

public sealed partial class RaylibRenderer
{
    private struct TransparentItem
    {
        public MeshRenderer Renderer;
        public Vector3 Offset;
        /// <summary>
        /// Squared distance sorts the same as distance and needs no square root.
        /// </summary>
        public float DistanceSquared;
        public int Queue;
    }

    /// <summary>Lower queues first, then far to near.</summary>
    private sealed class TransparentOrder : IComparer<TransparentItem>
    {
        public int Compare(TransparentItem a, TransparentItem b)
        {
            if (a.Queue != b.Queue) return a.Queue.CompareTo(b.Queue);
            return b.DistanceSquared.CompareTo(a.DistanceSquared);
        }
    }

    private void AddTransparent(MeshRenderer r, Vector3 offset, float distanceSquared)
    {
        // Doubles when full, for example from 256 to 512, and keeps that size.
        if (_transparentCount == _transparent.Length) Array.Resize(ref _transparent, _transparent.Length * 2);
        _transparent[_transparentCount++] = new TransparentItem
        {
            Renderer = r,
            Offset = offset,
            DistanceSquared = distanceSquared,
            Queue = r.Material.RenderQueue,
        };
    }

    private void DrawTransparent()
    {
        if (_transparentCount == 0) return;
        Array.Sort(_transparent, 0, _transparentCount, _transparentOrder);
        // Blended surfaces are still depth-tested but write no depth, so they do not hide one
        // another.
        Rlgl.DisableDepthMask();
        BlendMode current = BlendMode.Alpha;
        Raylib.BeginBlendMode(Raylib_cs.BlendMode.Alpha);
        for (int i = 0; i < _transparentCount; i++)
        {
            ref TransparentItem item = ref _transparent[i];
            MeshRenderer r = item.Renderer;
            EMaterial mat = r.Material;
            BlendMode blend = mat.Blend == BlendMode.Additive ? BlendMode.Additive : BlendMode.Alpha;
            if (blend != current)
            {
                current = blend;
                Raylib.BeginBlendMode(blend == BlendMode.Additive ? Raylib_cs.BlendMode.Additive : Raylib_cs.BlendMode.Alpha);
            }
            DrawMesh(r, r.Mesh!, mat, r.Transform.LocalToWorldMatrix, item.Offset);
            // Drops the reference so the reused array does not keep a removed renderer alive.
            item.Renderer = null!;
        }
        Raylib.EndBlendMode();
        Rlgl.EnableDepthMask();
        _transparentCount = 0;
    }
}
