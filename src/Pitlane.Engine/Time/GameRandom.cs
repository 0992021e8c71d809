namespace Pitlane.Engine;

/// <summary>Random numbers for game code; reseed for reproducible tests.</summary>
public static class GameRandom
{
    [ThreadStatic] private static Random? _random;

    private static Random Rng => _random ??= new Random();

    public static void Seed(int seed) => _random = new Random(seed);

    /// <summary>A float in [0, 1].</summary>
    public static float Value => (float)Rng.NextDouble();

    /// <summary>A float in [min, max].</summary>
    public static float Range(float min, float max) => min + (max - min) * (float)Rng.NextDouble();

    /// <summary>An int in [min, max) — max excluded, as with array indices.</summary>
    public static int Range(int min, int max) => max <= min ? min : Rng.Next(min, max);

    public static System.Numerics.Vector2 InsideUnitCircle
    {
        get
        {
            var a = Range(0f, MathF.Tau);
            var r = MathF.Sqrt(Value);
            return new System.Numerics.Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
    }
}
