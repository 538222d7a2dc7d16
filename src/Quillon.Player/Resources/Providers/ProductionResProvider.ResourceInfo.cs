namespace Quillon.Player.Resources;

public sealed partial class ProductionResProvider
{
    /// <summary>One listed asset: its name, the lower-case hex MD5 of its content, where to download it and its customer key.</summary>
    public sealed class ResourceInfo
    {
        public string name;
        public string hash;
        public string url;
        public string? encryptionKey;
        public bool encryptAtRest;
        public int sizeKb;

        public ResourceInfo(string name, string hash, string url, string? encryptionKey = null, bool encryptAtRest = false, int sizeKb = 0)
        {
            this.name = name;
            this.hash = hash;
            this.url = url;
            this.encryptionKey = encryptionKey;
            this.encryptAtRest = encryptAtRest;
            this.sizeKb = sizeKb;
        }

        public override string ToString() => $"{name} ({hash})";
    }
}
