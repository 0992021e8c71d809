namespace Pitlane.Game.Content.Levels;

/// <summary>
/// The settings of one kind of particle effect. Members left out keep the particle system's own
/// defaults. An effect without <see cref="Color"/> takes its colour from the thing it belongs to
/// (a bay's paint, a car's mood), at <see cref="TintAlpha"/>.
/// </summary>
public sealed class ParticlePreset
{
    [Optional] public bool PlayOnAwake { get; set; }
    [Optional] public bool Loop { get; set; }
    /// <summary>Seconds a cycle emits; an effect whose length the game sets leaves it out.</summary>
    [Optional] public float Duration { get; set; } = 5f;
    [Optional] public float EmissionRate { get; set; }
    /// <summary>Particles let out at once at the start of a cycle.</summary>
    [Optional] public int Burst { get; set; }
    public float Lifetime { get; set; }
    public float StartSpeed { get; set; }
    public float StartSize { get; set; }
    [Optional] public float EndSizeMultiplier { get; set; } = 1f;
    [Optional] public float EndAlphaMultiplier { get; set; } = 1f;
    [Optional] public string Color { get; set; } = "";
    [Optional] public float TintAlpha { get; set; } = 1f;
    [Optional] public float GravityModifier { get; set; }
    /// <summary>The cone's axis, normalised when applied.</summary>
    [Optional, Vector(3)] public float[] EmitDirection { get; set; } = [0f, 1f, 0f];
    [Optional] public float ConeAngle { get; set; } = 25f;
    [Optional] public float ShapeRadius { get; set; }
    [Optional] public float Randomness { get; set; }
    [Optional] public int MaxParticles { get; set; } = 200;

    /// <summary>
    /// The effect a share <paramref name="t"/> (0-1) of the way from <paramref name="a"/> to <paramref name="b"/>:
    /// every number in between (whole numbers rounded), the switches, colour and direction of <paramref name="a"/>.
    /// </summary>
    public static ParticlePreset Lerp(ParticlePreset a, ParticlePreset b, float t)
    {
        float L(float x, float y) => x + (y - x) * t;
        int Li(int x, int y) => (int)MathF.Round(L(x, y));
        return new ParticlePreset
        {
            PlayOnAwake = a.PlayOnAwake,
            Loop = a.Loop,
            Duration = L(a.Duration, b.Duration),
            EmissionRate = L(a.EmissionRate, b.EmissionRate),
            Burst = Li(a.Burst, b.Burst),
            Lifetime = L(a.Lifetime, b.Lifetime),
            StartSpeed = L(a.StartSpeed, b.StartSpeed),
            StartSize = L(a.StartSize, b.StartSize),
            EndSizeMultiplier = L(a.EndSizeMultiplier, b.EndSizeMultiplier),
            EndAlphaMultiplier = L(a.EndAlphaMultiplier, b.EndAlphaMultiplier),
            Color = a.Color,
            TintAlpha = L(a.TintAlpha, b.TintAlpha),
            GravityModifier = L(a.GravityModifier, b.GravityModifier),
            EmitDirection = a.EmitDirection,
            ConeAngle = L(a.ConeAngle, b.ConeAngle),
            ShapeRadius = L(a.ShapeRadius, b.ShapeRadius),
            Randomness = L(a.Randomness, b.Randomness),
            MaxParticles = Li(a.MaxParticles, b.MaxParticles),
        };
    }
}

/// <summary>The garage's particle effects; the two colours tint the burst over a served car.</summary>
public sealed class ParticlesLook
{
    /// <summary>Smoke from a car waiting for its part.</summary>
    public ParticlePreset Smoke { get; set; } = null!;
    /// <summary>Dust from the rear wheels as a car drives off.</summary>
    public ParticlePreset Dust { get; set; } = null!;
    /// <summary>The burst over a car as it leaves, in <see cref="Happy"/> or <see cref="Angry"/>.</summary>
    public ParticlePreset Served { get; set; } = null!;
    public string Happy { get; set; } = "";
    public string Angry { get; set; } = "";
    /// <summary>The spray in a paint bay, in the bay's colour.</summary>
    public ParticlePreset Mist { get; set; } = null!;
    public ParticlePreset Water { get; set; } = null!;
    public ParticlePreset Foam { get; set; } = null!;
    /// <summary>The sparks over a zone bought: the cheapest purchase's, and the one at the rewards' full price; a purchase between takes the share between. The count is the rewards'; the colour, left out, theirs.</summary>
    public ParticlePreset Purchase { get; set; } = null!;
    public ParticlePreset PurchaseFull { get; set; } = null!;
    /// <summary>The confetti of a room or bay opening, in the rewards' count and colour.</summary>
    public ParticlePreset Confetti { get; set; } = null!;
}
