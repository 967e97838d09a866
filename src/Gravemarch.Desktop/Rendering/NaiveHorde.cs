/*
 * Opens the game window, scatters a crowd over a strip of ground and draws it box by box until the
 * frame count is reached or the window is closed. Run times the gap between frame starts, moves
 * the figures along x and writes the collected times as one line to output. Figure poses a single
 * walker from its position and a phase. Run returns 1 when the window cannot be opened and 0
 * otherwise.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Gravemarch.Desktop;

/// <summary>
/// The yardstick for the horde: the plainest raylib loop that draws the same crowd, each
/// figure eight boxes in immediate mode (body, head, two arms, two legs, two feet) walking in
/// place, under the game's window settings and framing. It prints the same frame stats line.
/// </summary>
internal static class NaiveHorde
{
    public static int Run(int count, int frames, TextWriter output, TextWriter log)
    {
        if (!DesktopWindow.Open(log)) return 1;
        try
        {
            // Zero removes raylib's own frame cap, which would otherwise be part of the measured
            // times.
            Raylib.SetTargetFPS(0);
            // Target lies one unit from Position, so the sine and cosine of 25 degrees pitch the
            // view down by that angle while it looks along +z.
            var camera = new Camera3D
            {
                // Mirrors the battlefield's resting camera: raylib's x runs the other way round.
                Position = new Vector3(-13f, 12.5f, -22.5f),
                Target = new Vector3(-13f, 12.5f - MathF.Sin(25f * MathF.PI / 180f), -22.5f + MathF.Cos(25f * MathF.PI / 180f)),
                Up = Vector3.UnitY,
                FovY = 52f,
                Projection = CameraProjection.Perspective,
            };
            // The fixed seed gives the same starting crowd for the same count, with x from -9 down
            // to -34 and z from -6 to 6.
            var rng = new Random(7);
            var at = new Vector3[count];
            for (int i = 0; i < count; i++) at[i] = new Vector3(-(9f + 25f * rng.NextSingle()), 0f, -6f + 12f * rng.NextSingle());
            var times = new FrameTimes();
            var clock = Stopwatch.StartNew();
            double last = 0;
            for (int f = 0; f < frames && !Raylib.WindowShouldClose(); f++)
            {
                double now = clock.Elapsed.TotalSeconds;
                // The first frame has no earlier start to measure from, so 100 frames give 99
                // times.
                if (f > 0) times.Add(now - last);
                last = now;
                float t = (float)now;
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new RColor(40, 46, 58, 255));
                Raylib.BeginMode3D(camera);
                Raylib.DrawPlane(new Vector3(-10f, 0f, 0f), new Vector2(80f, 15f), new RColor(75, 82, 52, 255));
                // Adding i sets neighbours one radian apart, so the crowd does not step in unison.
                for (int i = 0; i < count; i++) Figure(at[i], t * 4f + i);
                Raylib.EndMode3D();
                Raylib.EndDrawing();
                // The step is per frame, not per second, so walking speed follows the frame rate
                // while the limbs swing by the clock. Past -5 a figure starts again at -34.
                for (int i = 0; i < count; i++) at[i].X = at[i].X > -5f ? -34f : at[i].X + 0.01f;
            }
            output.WriteLine(times.Line());
            return 0;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// The figure faces +x with its feet on p: the legs span 0.05 to 0.75 in height and the body
    /// continues to 1.35. The limbs at negative z move by +swing and those at positive z by -swing,
    /// at most 0.12 either way.
    /// </summary>
    private static void Figure(Vector3 p, float phase)
    {
        var skin = new RColor(110, 140, 96, 255);
        var cloth = new RColor(82, 70, 96, 255);
        float swing = MathF.Sin(phase) * 0.12f;
        Raylib.DrawCube(p + new Vector3(0f, 1.05f, 0f), 0.5f, 0.6f, 0.3f, cloth);
        Raylib.DrawCube(p + new Vector3(0.03f, 1.55f, 0f), 0.32f, 0.32f, 0.32f, skin);
        Raylib.DrawCube(p + new Vector3(0.2f + swing, 1.1f, -0.33f), 0.5f, 0.12f, 0.12f, skin);
        Raylib.DrawCube(p + new Vector3(0.2f - swing, 1.1f, 0.33f), 0.5f, 0.12f, 0.12f, skin);
        Raylib.DrawCube(p + new Vector3(swing, 0.4f, -0.13f), 0.16f, 0.7f, 0.16f, cloth);
        Raylib.DrawCube(p + new Vector3(-swing, 0.4f, 0.13f), 0.16f, 0.7f, 0.16f, cloth);
        Raylib.DrawCube(p + new Vector3(swing + 0.05f, 0.04f, -0.13f), 0.26f, 0.08f, 0.16f, skin);
        Raylib.DrawCube(p + new Vector3(-swing + 0.05f, 0.04f, 0.13f), 0.26f, 0.08f, 0.16f, skin);
    }
}
