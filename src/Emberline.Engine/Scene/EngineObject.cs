namespace Emberline.Engine.Scene;

/// <summary>Common base of scene objects and components: a name, destruction and instantiation.</summary>
public abstract class EngineObject
{
    private string _name = "";

    public virtual string Name { get => _name; set => _name = value ?? ""; }

    /// <summary>True once destroyed; a destroyed object must not be used again.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Destroys at the end of the current frame, or after <paramref name="delay"/> seconds of game time.</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (obj is null || obj.IsDestroyed) return;
        SceneManager.ScheduleDestroy(obj, delay);
    }

    /// <summary>Destroys at once, running the destroyed moments now.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed) return;
        switch (obj)
        {
            case GameObject go: go.DestroyNow(); break;
            case Transform t: t.GameObject.DestroyNow(); break;
            case Component c: c.DestroyNow(); break;
        }
    }

    /// <summary>True when the reference is null or destroyed.</summary>
    public static bool IsNullOrDestroyed(EngineObject? obj) => obj is null || obj.IsDestroyed;

    public override string ToString() => $"{Name} ({GetType().Name})";
}
