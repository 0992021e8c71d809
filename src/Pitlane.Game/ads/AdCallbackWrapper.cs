/// <summary>An entry point for network callbacks routed by name; nothing is routed through it.</summary>
public static class AdCallbackWrapper
{
    public static void InvokeCallback(string callback, Dictionary<string, object> msgDict)
    {
    }
}
