namespace Tarvo.IdleGame.Model;

/// <summary>The cash. Every instance reads and writes the same stored amount.</summary>
[Serializable]
public class SoftCurrency : Currency
{
    public const string SaveKey = "SoftCurrency";

    public SoftCurrency() : base(SaveKey)
    {
    }

    /// <summary>The cash of one garage among several, under that garage's own key.</summary>
    public SoftCurrency(string saveKey) : base(saveKey)
    {
    }
}
