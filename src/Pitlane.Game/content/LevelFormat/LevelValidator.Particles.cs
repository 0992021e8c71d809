/*
 * Checks the particle settings of a level's look, entered from the look walk when it meets a
 * ParticlesLook value. Particles reads the properties by reflection and hands each preset to
 * Preset, which applies the ranges and reports through Error into the list shared by the whole
 * check. The two name lists relax one rule each, for a missing colour and for a preset that would
 * let nothing out.
 */
namespace Pitlane.Game.Content.Levels;

public static partial class LevelValidator
{
    private sealed partial class Check
    {
        /// <summary>The effects whose colour comes from the game (the bay's paint, the car's mood).</summary>
        private static readonly string[] Tinted = [nameof(ParticlesLook.Mist), nameof(ParticlesLook.Served),
            nameof(ParticlesLook.Purchase), nameof(ParticlesLook.PurchaseFull), nameof(ParticlesLook.Confetti)];

        /// <summary>The bursts whose count the rewards set (so the preset needs neither a rate nor a burst).</summary>
        private static readonly string[] Counted = [nameof(ParticlesLook.Purchase), nameof(ParticlesLook.PurchaseFull), nameof(ParticlesLook.Confetti)];

        /// <summary>
        /// Going by reflection means that a preset or colour added to ParticlesLook is checked
        /// without a change here.
        /// </summary>
        private void Particles(ParticlesLook particles)
        {
            foreach (var property in typeof(ParticlesLook).GetProperties())
            {
                var at = "look.particles." + Camel(property.Name);
                // A null value matches neither case and passes without a message.
                switch (property.GetValue(particles))
                {
                    case string colour: Colour(at, colour); break;
                    case ParticlePreset preset: Preset(at, preset, Array.IndexOf(Tinted, property.Name) >= 0, Array.IndexOf(Counted, property.Name) >= 0); break;
                }
            }
        }

        /// <summary>
        /// Both flags come from the property's name, since the preset itself does not know which
        /// effect it is.
        /// </summary>
        private void Preset(string at, ParticlePreset p, bool tinted, bool counted)
        {
            Positive(at + ".duration", p.Duration);
            AtLeast(at + ".emissionRate", p.EmissionRate, 0f);
            AtLeast(at + ".burst", p.Burst, 0);
            // Rate 0 with burst 12 passes, as does rate 0 with burst 0 for a counted effect.
            if (p.EmissionRate == 0f && p.Burst == 0 && !counted) Error(at + ".emissionRate", "is 0 and there is no burst: the effect never shows");
            Positive(at + ".lifetime", p.Lifetime);
            AtLeast(at + ".startSpeed", p.StartSpeed, 0f);
            Positive(at + ".startSize", p.StartSize);
            AtLeast(at + ".endSizeMultiplier", p.EndSizeMultiplier, 0f);
            Share(at + ".endAlphaMultiplier", p.EndAlphaMultiplier);
            // Empty is the default and means left out; a tinted effect that does give a colour
            // still has it checked.
            if (p.Color.Length > 0) Colour(at + ".color", p.Color);
            else if (!tinted) Error(at + ".color", "is missing; only mist and served take their colour from the game, and purchase, purchaseFull and confetti the rewards' colours");
            Share(at + ".tintAlpha", p.TintAlpha);
            if (p.EmitDirection is { Length: 3 } d && d[0] == 0f && d[1] == 0f && d[2] == 0f) Error(at + ".emitDirection", "has no direction");
            // Written as a negated range so that NaN, which fails both comparisons, is reported
            // too.
            if (!(p.ConeAngle >= 0f && p.ConeAngle <= 180f)) Error(at + ".coneAngle", $"is {Num(p.ConeAngle)}; must be 0 to 180 degrees");
            AtLeast(at + ".shapeRadius", p.ShapeRadius, 0f);
            Share(at + ".randomness", p.Randomness);
            AtLeast(at + ".maxParticles", p.MaxParticles, 1);
        }
    }
}
