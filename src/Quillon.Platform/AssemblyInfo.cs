namespace Quillon.Platform;
