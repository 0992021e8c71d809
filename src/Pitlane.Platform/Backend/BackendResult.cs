namespace Pitlane.Platform.Backend;

/// <summary>The answer of one backend call: a value, or the error that took its place.</summary>
public readonly record struct BackendResult<T>(T? Value, BackendError? Error)
{
    public bool Succeeded => Error is null;

    public static BackendResult<T> Ok(T value) => new(value, null);

    public static BackendResult<T> Fail(BackendError error) => new(default, error);
}
