/*
 * Keeps one shared list of registered chunk views and hands each the main camera's position at
 * frame end; the first registration adds the system to the engine loop.
 */
using Emberline.Engine.Rendering;
using Emberline.Engine.Scene;

namespace Emberline.World.Maps.Runtime;

/// <summary>Updates every shown map's chunk view from the main camera after the frame's updates, right before drawing.</summary>
internal sealed class MapViewSystem : IEngineSystem
{
    private static MapViewSystem? s_instance;
    private readonly List<MapChunkView> _views = new();

    public int Order => 1000;

    public static void Register(MapChunkView view)
    {
        // An instance the loop no longer holds is replaced, since views added to it would not be
        // updated.
        if (s_instance is null || !EngineLoop.Systems.Contains(s_instance))
        {
            s_instance = new MapViewSystem();
            EngineLoop.AddSystem(s_instance);
        }
        if (!s_instance._views.Contains(view)) s_instance._views.Add(view);
    }

    public static void Unregister(MapChunkView view) => s_instance?._views.Remove(view);

    public void OnFrameEnd()
    {
        Camera? cam = Camera.Main;
        if (cam is null)
        {
            // Without a camera there is no eye position to measure from.
            for (int i = 0; i < _views.Count; i++) _views[i].ActivateAllColliders();
            return;
        }
        var eye = cam.Transform.Position;
        for (int i = 0; i < _views.Count; i++) _views[i].UpdateView(eye);
    }

    public void OnReset()
    {
        _views.Clear();
        // A replaced instance must not clear its successor.
        if (s_instance == this) s_instance = null;
    }
}
