using Emberline.Engine.Platform;
using Emberline.Engine.Scene;

namespace Emberline.Game.Camera;

/// <summary>One layer's drawing distance.</summary>
public sealed class LayerRenderLimitData
{
    public string LayerName = "";

    /// <summary>Metres; beyond it the layer's objects are not drawn.</summary>
    public float RenderDistance = 200f;
}

/// <summary>
/// Per-layer drawing distances for the camera on this object, shorter on a slow processor
/// (below 1600 MHz). A processor whose speed cannot be read is taken as a normal one.
/// </summary>
public sealed class LimitRenderDistance : Component
{
    public const int SlowProcessorMHz = 1600;
    public const string NoCameraLine = "LimitRenderDistance was not attached to a camera!";

    public Engine.Rendering.Camera? SelfCamera;
    public List<LayerRenderLimitData> RenderLimitData = new();
    public List<LayerRenderLimitData> RenderLimitDataLow = new();
    public int cpu;
    public bool lowTest;

    /// <summary>Where the frequency comes from; the platform's figure unless a test gives one.</summary>
    public Func<int> ProcessorMHz = () => App.ProcessorFrequencyMHz;

    public static bool UsesLowList(int mhz, bool lowTest) => lowTest || (mhz > 0 && mhz < SlowProcessorMHz);

    protected override void Awake()
    {
        SelfCamera ??= GetComponent<Engine.Rendering.Camera>();
        if (SelfCamera is null)
        {
            Log.Error(NoCameraLine);
            return;
        }
        cpu = ProcessorMHz();
        List<LayerRenderLimitData> list = UsesLowList(cpu, lowTest) ? RenderLimitDataLow : RenderLimitData;
        var table = new float[Layers.Count];
        foreach (LayerRenderLimitData d in list)
        {
            int layer = Layers.NameToLayer(d.LayerName);
            if (layer >= 0 && layer < table.Length) table[layer] = d.RenderDistance;
        }
        SelfCamera.LayerCullDistances = table;
    }
}
