namespace Quillon.Player.DramaApp;
