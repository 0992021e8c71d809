namespace Pitlane.Contracts;

/// <summary>The answer record of most server functions: which function answered, whether it did what was asked, and its text.</summary>
public sealed record ResponseData(string type, bool success, string data);
