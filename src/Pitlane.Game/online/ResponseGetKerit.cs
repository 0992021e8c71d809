/// <summary>A balance answer: <see cref="data"/> is the amount.</summary>
public sealed class ResponseGetKerit
{
    public string type = null!;
    public bool success;
    public float data;

    public ResponseGetKerit()
    {
    }

    public ResponseGetKerit(string type, bool success, float data)
    {
        this.type = type;
        this.success = success;
        this.data = data;
    }
}
