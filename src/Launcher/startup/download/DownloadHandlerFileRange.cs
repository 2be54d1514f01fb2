using System.Collections.Generic;
using System.IO;
using System.Net.Http.Headers;
using Engine;
using Engine.Net;

namespace Launcher.Download;

/// <summary>
/// Appends each received piece of a ranged response to a file, at the stream's position, never past the file's
/// full length. The stream is the caller's; the handler neither closes nor flushes it.
/// </summary>
public class DownloadHandlerFileRange : DownloadHandler
{
    public FileStream fs;

    // Where the body must begin: the stream's position when the request was made.
    private readonly long _offset;

    // The file's full length: a body that runs on past it is not this file.
    private readonly long _length;

    /// <summary>Told the file's new length after each write and after a restart from byte 0.</summary>
    internal Action<long>? LengthChanged;

    /// <summary>A write failed because the file system is full; the request failed with it.</summary>
    internal bool OutOfSpace { get; private set; }

    /// <param name="fs">The file, positioned at the first byte still missing.</param>
    /// <param name="totalLength">The file's full length; no byte is written past it.</param>
    public DownloadHandlerFileRange(FileStream fs, long totalLength)
    {
        this.fs = fs;
        _offset = fs.Position;
        _length = totalLength;
    }

    /// <summary>
    /// Accepts only a body that continues the file. A server that ignores the range answers 200 with the whole
    /// file: the partial file is then started again from byte 0 with that body, since appending it would put
    /// a second copy of the file's beginning after the bytes already there. A partial answer from anywhere but
    /// the offset asked for is refused, which fails the request before a byte is written.
    /// </summary>
    protected override bool ReceiveResponse(int statusCode, IReadOnlyDictionary<string, string> headers)
    {
        switch (statusCode)
        {
            case 200:
                if (_offset > 0)
                {
                    EngineLog.Warning(fs.Name + ": the whole file came back instead of bytes " + _offset + "-, starting it again");
                    fs.SetLength(0);
                    fs.Position = 0;
                    LengthChanged?.Invoke(0);
                }
                return true;
            case 206:
                return headers.TryGetValue("Content-Range", out var text)
                    && ContentRangeHeaderValue.TryParse(text, out var range)
                    && range.From == _offset;
            default:
                return false;
        }
    }

    /// <summary>
    /// Writes the piece up to the file's full length. Bytes beyond it fail the request, so the attempt ends
    /// and the file keeps only what fits; were they written, the file would grow past its size and never
    /// count as anything but complete and wrong.
    /// </summary>
    protected override bool ReceiveData(byte[] data, int dataLength)
    {
        long room = Math.Max(0, _length - fs.Position);
        if (dataLength <= room)
        {
            Write(data, dataLength);
            return true;
        }
        Write(data, (int)room);
        EngineLog.Warning(fs.Name + ": the answer runs on past the file's " + _length + " bytes");
        return false;
    }

    private void Write(byte[] data, int count)
    {
        try
        {
            fs.Write(data, 0, count);
        }
        catch (IOException e) when (StorageSpace.IsOutOfSpace(e))
        {
            OutOfSpace = true;
            // The bytes that did go in before the disk filled are part of the file.
            LengthChanged?.Invoke(fs.Length);
            throw;
        }
        LengthChanged?.Invoke(fs.Position);
    }
}
