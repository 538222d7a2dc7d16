namespace Quillon.Platform.Audio;

/// <summary>How one sample of uncompressed audio is stored.</summary>
internal enum PcmEncoding
{
    U8,
    S8,
    S16Le,
    S16Be,
    S24Le,
    S24Be,
    S32Le,
    S32Be,
    F32Le,
    F32Be,
    F64Le,
    F64Be,
}
