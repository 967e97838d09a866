namespace Gravemarch.Desktop.Tests;
