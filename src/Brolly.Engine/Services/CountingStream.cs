namespace Brolly.Engine.Services;

/// <summary>A read-only stream that refuses to go past a number of bytes actually read from the one it wraps.</summary>
public sealed class CountingStream(Stream inner, string path, long maxBytes, long reportedLength = -1) : Stream
{
    long read;

    public long BytesRead => read;
    /// <summary>The length the file system reported when the file was opened (-1 when not known): good for refusing
    /// early, never trusted for the cap.</summary>
    public long ReportedLength => reportedLength;
    public override bool CanRead => true;
    public override bool CanSeek => false;
    public override bool CanWrite => false;
    public override long Length => throw new NotSupportedException();
    public override long Position { get => read; set => throw new NotSupportedException(); }

    public override int Read(byte[] buffer, int offset, int count)
    {
        int n = inner.Read(buffer, offset, count);
        read += n;
        if (read > maxBytes) throw new DataFileException(path, $"is larger than {DataFile.Size(maxBytes)}");
        return n;
    }

    public override void Flush() { }
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();
    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    protected override void Dispose(bool disposing)
    {
        if (disposing) inner.Dispose();
        base.Dispose(disposing);
    }
}
