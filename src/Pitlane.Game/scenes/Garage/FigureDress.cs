using Pitlane.Engine;
using Pitlane.Game.Content.Levels;
using static Pitlane.Game.Scenes.Garage.LevelValues;

namespace Pitlane.Game.Scenes.Garage;

/// <summary>Dresses a person figure from the level's look: colours and walk, overalls for an assistant.</summary>
internal static class FigureDress
{
    public static void Apply(CharacterFigure figure, FigureLook look, Color? overalls = null)
    {
        figure.SkinColor = Colour(look.Skin);
        figure.CapColor = Colour(look.Cap);
        figure.EyeColor = Colour(look.Eyes);
        figure.TrousersColor = overalls is { } c ? Color.Lerp(c, Color.Black, look.OverallsShade).WithAlpha(1f) : Colour(look.Trousers);
        if (overalls is { } shirt) figure.ShirtColor = shirt;
        figure.StrideLength = look.StrideLength;
        figure.LegSwing = look.LegSwing;
        figure.ArmSwing = look.ArmSwing;
        figure.FullStrideSpeed = look.FullStrideSpeed;
        figure.IdleBreath = look.IdleBreath;
        figure.IdleRate = look.IdleRate;
    }
}
