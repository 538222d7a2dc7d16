namespace Quillon.Player.Resources;

internal static class PvrtcDecoder
{
    public static byte[] Decode(ImagePixelFormat format, int width, int height, byte[] src) =>
        throw new NotSupportedException("PVRTC is not decoded on the CPU.");
}
