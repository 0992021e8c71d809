using System.Numerics;
using Pitlane.Engine;
using Pitlane.Game.Content.Levels;

namespace Pitlane.Game.Scenes.Garage;

/// <summary>Builds a particle system from a level's preset.</summary>
internal static class ParticleEffects
{
    /// <summary>
    /// A particle system on <paramref name="go"/> set as the preset says; <paramref name="tint"/> colours
    /// a preset without its own colour, and <paramref name="duration"/> replaces its cycle length.
    /// </summary>
    public static ParticleSystem Add(GameObject go, ParticlePreset preset, Color? tint = null, float? duration = null) =>
        go.AddComponent<ParticleSystem>(p =>
        {
            p.PlayOnAwake = preset.PlayOnAwake;
            p.Loop = preset.Loop;
            p.Duration = duration ?? preset.Duration;
            p.EmissionRate = preset.EmissionRate;
            if (preset.Burst > 0) p.Bursts.Add(new ParticleBurst(0f, preset.Burst));
            p.Lifetime = preset.Lifetime;
            p.StartSpeed = preset.StartSpeed;
            p.StartSize = preset.StartSize;
            p.EndSizeMultiplier = preset.EndSizeMultiplier;
            p.EndAlphaMultiplier = preset.EndAlphaMultiplier;
            p.StartColor = preset.Color.Length > 0
                ? Color.FromHex(preset.Color)
                : (tint ?? throw new ArgumentException("a preset without a colour needs a tint", nameof(tint))).WithAlpha(preset.TintAlpha);
            p.GravityModifier = preset.GravityModifier;
            p.EmitDirection = Vector3.Normalize(LevelValues.V3(preset.EmitDirection));
            p.ConeAngle = preset.ConeAngle;
            p.ShapeRadius = preset.ShapeRadius;
            p.Randomness = preset.Randomness;
            p.MaxParticles = preset.MaxParticles;
        });
}
