using Emberline.Engine.Particles;
using Emberline.Engine.Scene;
using Emberline.Engine.Time;

namespace Emberline.Game.Props;

/// <summary>Plays the scene's "Explosion" effect again every two seconds.</summary>
public sealed class ResetExplosion : Component
{
    public const string ExplosionName = "Explosion";
    public const float Interval = 2f;

    public ParticleSystem? Explosion;
    public float TimeElapsed;

    // Its own "Explosion" first, so two sites burning at once each keep theirs; then the scene's.
    protected override void Start()
    {
        Transform? own = Transform.Find(ExplosionName);
        GameObject? found = own?.GameObject ?? GameObject.Find(ExplosionName);
        Explosion ??= found?.GetComponent<ParticleSystem>();
        // The first burst goes off as the site comes to life, then one every two seconds.
        PlayExplosion();
    }

    protected override void Update()
    {
        TimeElapsed += Clock.DeltaTime;
        if (TimeElapsed <= Interval) return;
        TimeElapsed = 0f;
        PlayExplosion();
    }

    public void PlayExplosion() => Explosion?.Play();
}
