using Emberline.Engine.Audio;
using Emberline.Engine.Particles;
using Emberline.Engine.Physics;
using Emberline.Engine.Scene;
using Emberline.Engine.Time;

namespace Emberline.Game.Props;

/// <summary>A breakable: a hard enough hit swaps the intact model for debris.</summary>
public sealed class GibHandler : Component, IContactListener
{
    public const float SmashForce = 5000f;

    public GameObject? GibTemplate;
    public GameObject? OriginalObject;
    public ParticleSystem? Smoke;
    public AudioSource? Source;
    public Rigidbody? Body;
    public GameObject? GibObject;
    public bool IsSmashed;

    protected override void Awake()
    {
        Body ??= GetComponent<Rigidbody>();
        Source ??= GetComponent<AudioSource>();
    }

    public void OnCollisionEnter(Collision collision)
    {
        if (IsSmashed) return;
        if (Breaks(collision.Impulse.Length(), Clock.FixedDeltaTime)) SmashObject();
    }

    /// <summary>Whether a hit of this impulse over one physics step is force enough to break it.</summary>
    public static bool Breaks(float impulse, float step) => step > 0f && impulse / step >= SmashForce;

    // Smashed, the box that was the crate no longer stops anything: only its debris is there.
    public void SmashObject()
    {
        if (Body is not null)
        {
            Body.IsKinematic = true;
            Body.DetectCollisions = false;
        }
        Smoke?.Play();
        Source?.Play();
        OriginalObject?.SetActive(false);
        if (GibTemplate is not null)
        {
            GibObject = GameObject.Instantiate(GibTemplate, Transform.Position, Transform.Rotation, Transform);
            GibObject.SetActive(true);
        }
        IsSmashed = true;
    }

    public void RepairObject()
    {
        Smoke?.Stop();
        if (GibObject is not null) DestroyImmediate(GibObject);
        GibObject = null;
        OriginalObject?.SetActive(true);
        if (Body is not null)
        {
            Body.IsKinematic = false;
            Body.DetectCollisions = true;
        }
        IsSmashed = false;
    }
}
