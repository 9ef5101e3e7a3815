/*
 * Hands video frames from a child process to a caller that polls for them. Start launches the
 * process and a background thread, where ReadFrames cuts the byte stream into whole frames; a full
 * queue blocks that thread and so holds the process back through its pipe. TakeFrame never waits.
 * Dispose closes the queue for good, so each playback needs a new instance.
 */
using System.Collections.Concurrent;
using System.Diagnostics;

namespace Engine;

/// <summary>
/// Decodes with the system's FFmpeg ("ffmpeg" on the PATH, started without a shell): it scales and
/// resamples the video to raw RGBA frames on its standard output, read by a worker into a short queue.
/// </summary>
internal sealed class FfmpegDecoder : IVideoDecoder
{
    /// <summary>
    /// Bounds memory as well as lead: at 320 by 180 a frame is 230,400 bytes, so a full queue holds
    /// 1,382,400.
    /// </summary>
    const int QueuedFrames = 6;
    static readonly Lazy<bool> Found = new(ProbeFfmpeg);

    readonly BlockingCollection<byte[]> frames = new(QueuedFrames);
    Process? process;
    volatile bool readerDone;

    /// <summary>Whether ffmpeg can be started on this machine (checked once).</summary>
    public static bool IsAvailable => Found.Value;

    /// <summary>
    /// The flag is read before the count: once it is set nothing more is added, so an empty queue
    /// is then final.
    /// </summary>
    public bool Ended => readerDone && frames.Count == 0;

    public bool Start(string path, int width, int height, int framesPerSecond, out string? error)
    {
        error = null;
        if (!IsAvailable)
        {
            error = "no video decoder: ffmpeg is not installed";
            return false;
        }

        if (!File.Exists(path))
        {
            error = "no such video file: " + path;
            return false;
        }

        var start = new ProcessStartInfo("ffmpeg")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
        };
        // Each argument is added separately, so a path with spaces stays whole. The rgba output
        // must agree with the four bytes per pixel counted below.
        foreach (var argument in new[] { "-v", "error", "-nostdin", "-i", path, "-an", "-vf", $"fps={framesPerSecond},scale={width}:{height}", "-f", "rawvideo", "-pix_fmt", "rgba", "pipe:1" })
            start.ArgumentList.Add(argument);
        try
        {
            process = Process.Start(start);
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            error = "ffmpeg could not be started: " + e.Message;
            return false;
        }

        if (process == null)
        {
            error = "ffmpeg could not be started";
            return false;
        }

        // Errors are read and dropped, because a full error pipe would stall ffmpeg.
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        var frameBytes = width * height * 4;
        // The base stream gives raw bytes; the reader on top would decode them as text.
        var output = process.StandardOutput.BaseStream;
        var reader = new Thread(() => ReadFrames(output, frameBytes)) { IsBackground = true, Name = "Video decoder" };
        reader.Start();
        return true;
    }

    public byte[]? TakeFrame() => frames.TryTake(out var frame) ? frame : null;

    public void Dispose()
    {
        // Closing the queue first makes a blocked Add throw, which releases the reader thread even
        // when nobody takes frames any more.
        frames.CompleteAdding();
        try
        {
            if (process is { HasExited: false })
                process.Kill();
        }
        catch (InvalidOperationException)
        {
            // It ended on its own meanwhile.
        }

        process?.Dispose();
        process = null;
    }

    static bool ProbeFfmpeg()
    {
        try
        {
            var start = new ProcessStartInfo("ffmpeg") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            start.ArgumentList.Add("-version");
            using var probe = Process.Start(start);
            if (probe == null)
                return false;
            probe.StandardOutput.ReadToEnd();
            return probe.WaitForExit(5000) && probe.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    void ReadFrames(Stream output, int frameBytes)
    {
        try
        {
            while (true)
            {
                var frame = new byte[frameBytes];
                var filled = 0;
                while (filled < frameBytes)
                {
                    // A pipe may return fewer bytes than asked, so reads repeat until the frame is
                    // full.
                    var read = output.Read(frame, filled, frameBytes - filled);
                    // End of stream; a partly filled frame is dropped.
                    if (read == 0)
                        return;
                    filled += read;
                }

                frames.Add(frame);
            }
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or ObjectDisposedException)
        {
            // Stopped: the player let go of the decoder.
        }
        finally
        {
            readerDone = true;
        }
    }
}
