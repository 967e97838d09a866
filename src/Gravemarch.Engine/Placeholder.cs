namespace Gravemarch.Engine;
