namespace Gravemarch.Cloud.Tests;
