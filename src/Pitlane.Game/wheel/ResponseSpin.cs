namespace FortuneWheel;

/// <summary>The server's draw: the piece index, its category and amount, and the id the claim names.</summary>
public sealed class ResponseSpin
{
    public string type = null!;
    public bool success;
    public string data = null!;
    public int piece = -1;
    public string category = null!;
    public int amount;
    public string spinId = null!;
}
