namespace PlatformToolkit;

/// <summary>A failed file operation whose cause the file layer has already worked out; the original error is inside.</summary>
public sealed class StorageFailureException(StorageFailureCause cause, string message, Exception inner) : IOException(message, inner)
{
    public StorageFailureCause Cause { get; } = cause;
}
