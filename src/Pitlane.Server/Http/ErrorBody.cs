/*
 * Carries the code and message that error answers send as JSON.
 */
namespace Pitlane.Server.Http;

public sealed record ErrorBody(string Error, string Message);
