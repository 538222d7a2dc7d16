namespace Quillon.Platform.Video;

/// <summary>
/// Decodes one video on threads of its own into a buffer; the main thread takes the newest picture once a frame.
/// Every call is made on the main thread.
/// </summary>
public interface IVideoDecoder : IDisposable
{
    /// <summary>Starts opening and decoding a local file or an address; false when it cannot even begin.</summary>
    bool Open(string source, bool loop);

    void Play();

    /// <summary>Pauses; an explicit state, so repeated calls never resume.</summary>
    void Pause();

    /// <summary>Stops playback and rewinds to the start.</summary>
    void Stop();

    /// <summary>Playback position in milliseconds; -1 while unknown.</summary>
    long Time { get; }

    void Seek(long milliseconds);

    /// <summary>Audio volume, 0 to 1.</summary>
    void SetVolume(float volume);

    /// <summary>True while a picture waits that <see cref="TryTakeFrame"/> has not taken.</summary>
    bool HasNewFrame { get; }

    /// <summary>Why decoding failed, once it has; none while all is well.</summary>
    string? Error { get; }

    /// <summary>
    /// When a picture arrived since the last call: copies it as packed RGB, bottom row first, into the buffer that
    /// <paramref name="buffer"/> gives for its size (width x height x 3 bytes) and answers the size.
    /// </summary>
    bool TryTakeFrame(Func<int, int, byte[]> buffer, out int width, out int height);
}
