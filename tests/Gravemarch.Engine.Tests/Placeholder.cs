namespace Gravemarch.Engine.Tests;
