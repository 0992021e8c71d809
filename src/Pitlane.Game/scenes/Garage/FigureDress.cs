/*
 * Turns the level's figure look into the colours, gait and body measures of a CharacterFigure; the
 * garage builder runs it on both a walking assistant and the worker waiting on its hire stand, so
 * the two match.
 */
using System.Numerics;
using Pitlane.Engine;
using Pitlane.Game.Content.Levels;
using static Pitlane.Game.Scenes.Garage.LevelValues;

namespace Pitlane.Game.Scenes.Garage;

/// <summary>Dresses a person figure from the level's look: colours and walk, overalls for an assistant.</summary>
internal static class FigureDress
{
    /// <summary>
    /// Leaves SpeedScale alone, so a caller that needs another scale sets it itself, as Walker
    /// does.
    /// </summary>
    public static void Apply(CharacterFigure figure, FigureLook look, Color? overalls = null)
    {
        figure.SkinColor = Colour(look.Skin);
        figure.CapColor = Colour(look.Cap);
        figure.EyeColor = Colour(look.Eyes);
        // Overalls darken toward black for the trousers: a shade of 0.25 takes a channel of 0.8 to
        // 0.6. Alpha is then set back to 1, whatever the blend gave.
        figure.TrousersColor = overalls is { } c ? Color.Lerp(c, Color.Black, look.OverallsShade).WithAlpha(1f) : Colour(look.Trousers);
        // Without overalls the figure keeps the shirt colour it already has.
        if (overalls is { } shirt) figure.ShirtColor = shirt;
        figure.StrideLength = look.StrideLength;
        figure.LegSwing = look.LegSwing;
        figure.ArmSwing = look.ArmSwing;
        figure.FullStrideSpeed = look.FullStrideSpeed;
        figure.IdleBreath = look.IdleBreath;
        figure.IdleRate = look.IdleRate;
        figure.Proportions = Proportions(look.Body);
    }

    /// <summary>
    /// Shoulder and Shadow need at least two numbers in the level data, or the indexing throws.
    /// </summary>
    private static FigureProportions Proportions(FigureBodyLook b) => new()
    {
        HipHeight = b.HipHeight,
        HipSpread = b.HipSpread,
        LegDrop = b.LegDrop,
        Leg = V3(b.Leg),
        TorsoRise = b.TorsoRise,
        Torso = V3(b.Torso),
        Shoulder = new Vector2(b.Shoulder[0], b.Shoulder[1]),
        ArmDrop = b.ArmDrop,
        Arm = V3(b.Arm),
        HandDrop = b.HandDrop,
        Hand = b.Hand,
        HeadRise = b.HeadRise,
        Head = V3(b.Head),
        CapAt = V3(b.CapAt),
        Cap = V3(b.Cap),
        PeakAt = V3(b.PeakAt),
        Peak = V3(b.Peak),
        EyeAt = V3(b.EyeAt),
        Eye = V3(b.Eye),
        CarryAt = V3(b.CarryAt),
        CarryArms = b.CarryArms,
        Shadow = new Vector2(b.Shadow[0], b.Shadow[1]),
        WalkBob = b.WalkBob,
        IdleSway = b.IdleSway,
    };
}
