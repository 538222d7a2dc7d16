namespace Quillon.Platform.Raylib;
