namespace Quillon.Player;
