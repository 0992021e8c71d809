namespace Tarvo.IdleGame.Model;

/// <summary>The cash. Every instance reads and writes the same stored amount.</summary>
[Serializable]
public class SoftCurrency : Currency
{
    public const string SaveKey = "SoftCurrency";

    public SoftCurrency() : base(SaveKey)
    {
    }
}
