/// <summary>The answer of a Kerit withdrawal.</summary>
public sealed class ResponseDataWithdraw
{
    public string type = null!;
    public bool success;
    public string data = null!;

    /// <summary>
    /// With this constructor present, System.Text.Json creates an empty record and then sets its
    /// members instead of binding constructor parameters.
    /// </summary>
    public ResponseDataWithdraw()
    {
    }

    public ResponseDataWithdraw(string type, bool success, string data)
    {
        this.type = type;
        this.success = success;
        this.data = data;
    }
}
