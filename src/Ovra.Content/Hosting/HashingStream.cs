/*
 * Passes each write on to an inner stream while adding the same bytes to a running SHA-256.
 * KeptFile.TryWrite sends a file's body through it, then reads the checksum and writes that
 * straight to the inner stream, so the stored sum covers only the bytes before it. The stream is
 * write-only and has no length or position.
 */
using System.Security.Cryptography;

namespace Ovra.Content.Hosting;

/// <summary>Writes through to another stream and takes a checksum of all written, so a large file is never held whole to be summed.</summary>
internal sealed class HashingStream : Stream
{
    private readonly Stream _inner;
    private readonly IncrementalHash _hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);

    public HashingStream(Stream inner) => _inner = inner;

    public override bool CanRead => false;

    public override bool CanSeek => false;

    public override bool CanWrite => true;

    public override long Length => throw new NotSupportedException();

    public override long Position
    {
        get => throw new NotSupportedException();
        set => throw new NotSupportedException();
    }

    /// <summary>The checksum of all written so far.</summary>
    public byte[] Checksum() => _hash.GetCurrentHash();

    public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

    public override void Write(ReadOnlySpan<byte> buffer)
    {
        // The hash takes the bytes first, so a write that throws has already been counted in the
        // checksum.
        _hash.AppendData(buffer);
        _inner.Write(buffer);
    }

    public override void Flush() => _inner.Flush();

    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

    public override void SetLength(long value) => throw new NotSupportedException();

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            // Only the hash is released: the inner stream stays open and its creator must dispose
            // it.
            _hash.Dispose();
        }

        base.Dispose(disposing);
    }
}
