namespace Quillon.Player.Resources;

/// <summary>Progress of a bulk download; done with downloadedKb equal to totalKb is success, any other done is a failure.</summary>
public delegate void DownloadProgressHandler(int downloadedKb, int totalKb, bool outOfSpace, bool done);
