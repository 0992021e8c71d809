/// <summary>The wallet service's connection answer.</summary>
public sealed class BaseResponse<T> where T : class
{
    public bool success;
    public string message = null!;
    public T? data;
}
