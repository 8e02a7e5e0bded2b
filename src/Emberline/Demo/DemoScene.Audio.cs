/*
 * Builds a truck whose engine and siren loops are heard from the main camera while it circles the
 * boxes. AddAudioDemo gives the camera a listener if it lacks one, starts both loops through
 * AddLoop, and hands the engine's source to SoundingCircle, which moves the truck and varies that
 * source's pitch on each Update. The camera must already exist, or no listener is added here.
 */
using System.Numerics;
using Emberline.Engine.Audio;
using Emberline.Engine.Rendering;
using Emberline.Engine.Scene;
using Emberline.Engine.Time;
using Emberline.World.Audio;

namespace Emberline.Demo;

public static partial class DemoScene
{
    /// <summary>A truck's engine and wail siren circling the boxes, heard from the camera; the engine revs up and down.</summary>
    private static void AddAudioDemo()
    {
        Camera? cam = Camera.Main;
        if (cam is not null && cam.GetComponent<AudioListener>() is null) cam.GameObject.AddComponent<AudioListener>();

        var truck = new GameObject("Audio Demo Truck");
        truck.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = Meshes.Box(new Vector3(1.2f, 1f, 2.4f));
            r.Material = new Material(new Color(0.8f, 0.1f, 0.08f));
        });
        AudioSource engine = AddLoop(truck, ClipNames.EngineLoop, 0.8f);
        AddLoop(truck, ClipNames.SirenWail, 0.5f);
        truck.AddComponent<SoundingCircle>().Engine = engine;
    }

    private static AudioSource AddLoop(GameObject go, string clip, float volume)
    {
        AudioSource s = go.AddComponent<AudioSource>();
        s.Clip = SoundBank.Get(clip);
        s.Loop = true;
        s.Volume = volume;
        s.SpatialBlend = 1f;
        s.MinDistance = 4f;
        s.Play();
        return s;
    }

    /// <summary>Drives a wide circle round the boxes, so distance and side can be heard changing.</summary>
    private sealed class SoundingCircle : Component
    {
        private static readonly Vector3 Center = new(0f, 0.5f, 7f);
        private const float Radius = 11f, DegreesPerSecond = 25f;

        public AudioSource? Engine;

        protected override void Update()
        {
            float a = Clock.Time * DegreesPerSecond * (MathF.PI / 180f);
            Transform.Position = Center + new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)) * Radius;
            // The extra quarter turn points the truck's long axis along its path: at a = 0 it is
            // on the +Z side of the centre and faces +X.
            Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, a + MathF.PI / 2f);
            // The pitch swings between 1.1 and 1.6, about once every 9 s.
            if (Engine is not null) Engine.Pitch = 1.1f + 0.5f * (0.5f + 0.5f * MathF.Sin(Clock.Time * 0.7f));
        }
    }
}
