namespace Quillon.Platform.Audio;

/// <summary>
/// Every decoder hands the mixer its channels in one order, the WAV order: front left, front right, centre,
/// low frequency, back left, back right, side left, side right. Vorbis orders them differently.
/// </summary>
internal static class ChannelOrder
{
    // For each channel count: which Vorbis channel goes to each WAV position.
    private static readonly int[]?[] FromVorbis =
    {
        null, null, null,
        new[] { 0, 2, 1 },                   // L C R             -> L R C
        null,                                // FL FR BL BR is the same
        new[] { 0, 2, 1, 3, 4 },             // FL C FR BL BR     -> FL FR C BL BR
        new[] { 0, 2, 1, 5, 3, 4 },          // FL C FR BL BR LFE -> FL FR C LFE BL BR
        new[] { 0, 2, 1, 6, 5, 3, 4 },       // FL C FR SL SR BC LFE -> FL FR C LFE BC SL SR
        new[] { 0, 2, 1, 7, 5, 6, 3, 4 },    // FL C FR SL SR BL BR LFE -> FL FR C LFE BL BR SL SR
    };

    /// <summary>The Vorbis channel that feeds each output channel, or none when the orders agree.</summary>
    public static int[]? VorbisToWav(int channels) => channels < FromVorbis.Length ? FromVorbis[channels] : null;
}
