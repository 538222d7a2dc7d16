namespace Quillon.Platform.Audio;

/// <summary>Container and encoding of audio bytes handed to the decoder.</summary>
public enum AudioFormat
{
    OggVorbis,
    Wav,
    Aiff,
    Mpeg,
}
