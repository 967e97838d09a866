/*
 * Drives HeadlessRunner over a small registered scene and checks what ends a run and what each
 * frame produces. The scene holds one box to draw and a behaviour that quits at frame 7, so the
 * three-frame run ends before the quit and the long one is cut short by it.
 */
namespace Gravemarch.Engine.Tests.Rendering;

public class HeadlessRunnerTests
{
    private sealed class QuitAfter : Behaviour
    {
        public int frames;

        protected override void Update()
        {
            if (Time.frameCount >= frames) Application.Quit();
        }
    }

    private static void Scene()
    {
        var go = new GameObject("Crate");
        go.AddComponent<ModelRenderer>().model = new ModelBuilder("Crate").Box(Vector3.One, Color.white).Build();
        go.AddComponent<QuitAfter>().frames = 7;
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void Runs_a_scene_at_fixed_time_and_only_builds_draws_when_asked(bool render, int meshes)
    {
        var host = new GameHost(new HostOptions { strict = true });
        host.scenes.Register("Crates", Scene, 0);
        var runner = new HeadlessRunner(host, 0.05f, render);
        Assert.True(runner.LoadScene("Crates"));
        int ran = runner.Run(3);
        Assert.Equal(3, ran);
        Assert.Equal(meshes, host.GetSystem<RenderSystem>().list.meshes.Count);
        // Uses framesRun and not 3, so frames run while loading would count too.
        Assert.Equal(runner.framesRun * 0.05f, Time.time, 3);
    }

    [Fact]
    public void Stops_when_the_game_quits_or_the_condition_holds()
    {
        var host = new GameHost(new HostOptions { strict = true });
        host.scenes.Register("Crates", Scene, 0);
        var runner = new HeadlessRunner(host);
        Assert.False(runner.LoadScene("Nowhere"));
        Assert.True(runner.LoadScene("Crates"));
        runner.Run(1000);
        Assert.Equal(7, Time.frameCount);

        var other = new GameHost(new HostOptions { strict = true });
        var r2 = new HeadlessRunner(other);
        // The earlier host stopped at frame 7, so a result of 4 also shows that a new host
        // restarts the frame count.
        Assert.Equal(4, r2.Run(100, () => Time.frameCount >= 4));
    }
}
