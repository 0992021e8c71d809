/// <summary>The answer record of most server functions: which function answered, whether it did what was asked, and its text.</summary>
public sealed class ResponseData
{
    public string type = null!;
    public bool success;
    public string data = null!;
}
