namespace Quillon.Player.Resources;

public sealed partial class ProductionResProvider
{
    /// <summary>
    /// Bytes read from the cache. Small files share one buffer that is lent to one reader at a time and is longer
    /// than the file; a second reader while it is lent gets its own array.
    /// </summary>
    public sealed class Data : IDisposable
    {
        public const int MaxSharedSize = 4 * 1024 * 1024;
        public const int SharedStep = 1024 * 1024;

        // Lent only on the main thread; one per thread so parallel hosts never share it.
        [ThreadStatic]
        private static byte[]? _sharedBuffer;

        [ThreadStatic]
        private static bool _sharedInUse;

        public byte[] data;
        public int length;
        public bool holdsShared;

        public Data(int size)
        {
            if (size < 0)
            {
                data = Array.Empty<byte>();
                return;
            }
            length = size;
            if (size > MaxSharedSize || _sharedInUse)
            {
                data = new byte[size];
                return;
            }
            if (_sharedBuffer is null || size >= _sharedBuffer.Length)
                _sharedBuffer = new byte[size <= SharedStep ? SharedStep : (size + SharedStep - 1) / SharedStep * SharedStep];
            data = _sharedBuffer;
            _sharedInUse = true;
            holdsShared = true;
        }

        internal static bool SharedInUse => _sharedInUse;

        public void Dispose()
        {
            if (!holdsShared)
                return;
            holdsShared = false;
            _sharedInUse = false;
            data = Array.Empty<byte>();
        }
    }
}
