namespace Gravemarch.Game.Tests;
