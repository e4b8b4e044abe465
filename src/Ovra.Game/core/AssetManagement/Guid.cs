/*
 * Wraps an AssetGuid in a type whose parameter exists for the compiler only; equality, hashing and
 * text are passed on to the wrapped id.
 */
namespace Ovra.Core.AssetManagement;

/// <summary>An asset id that states which kind of asset it names.</summary>
public readonly struct Guid<T> : IEquatable<Guid<T>>
{
    private readonly AssetGuid _guid;

    public Guid(AssetGuid guid)
    {
        _guid = guid;
    }

    public bool IsDefault => _guid == default;

    public bool Equals(Guid<T> other) => _guid.Equals(other._guid);

    public override bool Equals(object? obj) => obj is Guid<T> other && Equals(other);

    public override int GetHashCode() => _guid.GetHashCode();

    public override string ToString() => _guid.ToString();

    public static bool operator ==(Guid<T> left, Guid<T> right) => left.Equals(right);

    public static bool operator !=(Guid<T> left, Guid<T> right) => !left.Equals(right);

    public static implicit operator AssetGuid(Guid<T> guid) => guid._guid;

    /// <summary>
    /// Nothing checks that the id really names a T. Guid&lt;A&gt; still does not convert directly
    /// to Guid&lt;B&gt;, because C# does not chain two user-defined conversions.
    /// </summary>
    public static implicit operator Guid<T>(AssetGuid guid) => new(guid);
}
