namespace Gravemarch.Game;
