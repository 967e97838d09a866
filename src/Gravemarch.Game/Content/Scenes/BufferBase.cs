using System.Globalization;
using Gravemarch.Engine.UI;
using Gravemarch.Game.Battle;
using Gravemarch.Game.Cameras;
using Gravemarch.Game.Config;
using Gravemarch.Game.Core;
using Gravemarch.Game.Data;
using Gravemarch.Game.UI.Home;
using EUI = Gravemarch.Engine.UI.UI;

namespace Gravemarch.Game.Content.Scenes;

/// <summary>
/// What the base scene keeps for the whole run: the walls that show the deployed army with their
/// labels, and the road of stage flags that is the chapter map. Made once, from the templates
/// "Buffer/BufferTactical" and "Buffer/MiniMap".
/// </summary>
public static class BufferBase
{
    public const string TacticalTemplate = "Buffer/BufferTactical";
    public const string MiniMapTemplate = "Buffer/MiniMap";
    public const string LabelCanvasName = "ArmyHub";

    /// <summary>The wall's face x in the base scene; the field runs out toward +x.</summary>
    public const float WallX = -7.5f;

    public static void Register()
    {
        Resources.Register(TacticalTemplate, BuildTactical);
        Resources.Register(MiniMapTemplate, BuildMiniMap);
    }

    private static Color Hex(string h) => Color.FromHex(h);

    // ------------------------------------------------------------ camera

    public static readonly CameraStateData HomeFraming = new()
    {
        cameraState = CameraState.Home,
        rotation = new Vector3(10.5f, 0f, 0f),
        offset = new Vector3(0f, 4.8f, -13.8f),
        fov = 48f,
    };

    /// <summary>The home camera: a rig that pans along the base between two limits, framed on the wall and the road.</summary>
    public static CameraControl BuildCamera(Color sky)
    {
        var root = new GameObject("CameraRoot");
        var rig = new GameObject("CameraRig");
        rig.transform.SetParent(root.transform, false);
        rig.transform.localPosition = new Vector3(0.5f, 0f, 0f);
        var camGo = new GameObject("Main Camera");
        camGo.transform.SetParent(rig.transform, false);
        camGo.transform.localPosition = HomeFraming.offset;
        camGo.transform.localEulerAngles = HomeFraming.rotation;
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = HomeFraming.fov;
        cam.farClipPlane = 220f;
        cam.backgroundColor = sky;
        var min = new GameObject("min_X");
        min.transform.SetParent(root.transform, false);
        min.transform.localPosition = new Vector3(-4.5f, 0f, 0f);
        var max = new GameObject("max_X");
        max.transform.SetParent(root.transform, false);
        max.transform.localPosition = new Vector3(7f, 0f, 0f);
        var control = rig.AddComponent<CameraControl>();
        control.min_X = min.transform;
        control.max_X = max.transform;
        control.states.Add(HomeFraming);
        control.SwitchState(CameraState.Home);
        // The base has no fly-in: the player may pan at once.
        control.isControlCam = true;
        return control;
    }

    // ------------------------------------------------------------ walls

    private static GameObject BuildTactical()
    {
        var root = new GameObject("BufferTacticalControl");
        var labels = EUI.CreateCanvas(LabelCanvasName, -10);
        labels.GetComponent<GraphicRaycaster>()!.enabled = false;
        // Labels over the units keep their size; larger they would cover each other.
        labels.GetComponent<CanvasScaler>()!.maxInterfaceScale = 1f;
        EngineObject.DontDestroyOnLoad(labels.gameObject);
        var logic = new GameObject("LogicBuffer");
        logic.transform.SetParent(root.transform, false);

        var control = root.AddComponent<BufferTacticalControl>();
        control.parentArmyHub = labels.transform;
        control.logicBuffer = logic;
        control.wallControlBuffers.Add(MainWall(logic.transform));
        control.wallControlBuffers.Add(Bunkers(logic.transform));
        control.wallControlBuffers.Add(Towers(logic.transform));

        var holder = root.AddComponent<BufferLogic>();
        holder.miniMapTemplate = Resources.Load(MiniMapTemplate);
        return root;
    }

    private static WallControlBuffer NewWall(Transform parent, string id, WallType type)
    {
        var go = new GameObject(id);
        go.transform.SetParent(parent, false);
        var w = go.AddComponent<WallControlBuffer>();
        w.wall_ID = id;
        w.wallType = type;
        return w;
    }

    private static void Stand(WallControlBuffer wall, Vector3 at)
    {
        var s = new GameObject("Stand_" + wall.armyPosStands.Count.ToString(CultureInfo.InvariantCulture));
        s.transform.SetParent(wall.transform, false);
        s.transform.position = at;
        // The units look out over the field.
        s.transform.rotation = Quat.Euler(0f, 90f, 0f);
        wall.armyPosStands.Add(s.transform);
    }

    /// <summary>A tappable box over part of a wall, on the wall layer.</summary>
    private static void Hit(WallControlBuffer wall, Vector3 centre, Vector3 size)
    {
        var go = new GameObject("Hit");
        go.transform.SetParent(wall.transform, false);
        go.transform.position = centre;
        go.layer = GameConfig.WallLayerIndex;
        go.AddComponent<BoxCollider>().size = size;
    }

    // WALL_001: five gunners along the top of the stone wall.
    private static WallControlBuffer MainWall(Transform parent)
    {
        var w = NewWall(parent, "WALL_001", WallType.Wall);
        for (int i = 0; i < 5; i++) Stand(w, new Vector3(WallX + 0.1f, 2.25f, -4f + i * 2f));
        Hit(w, new Vector3(WallX, 1.2f, 0f), new Vector3(1.6f, 2.8f, 11f));
        return w;
    }

    // WALL_002: two sandbag nests in front of the wall.
    private static WallControlBuffer Bunkers(Transform parent)
    {
        var w = NewWall(parent, "WALL_002", WallType.Boongke);
        foreach (float z in (float[])[-2.6f, 2.6f])
        {
            var at = new Vector3(-4.6f, 0f, z);
            Primitives.Cylinder("Bunker Floor", 1.2f, 0.12f, Hex("#4A4030"), w.transform, at + new Vector3(0f, 0.06f, 0f));
            for (int k = 0; k < 8; k++)
            {
                float a = k * MathF.PI * 2f / 8f;
                if (MathF.Cos(a) < -0.5f) continue;
                var bag = Primitives.Box("Sandbag", new Vector3(0.5f, 0.26f, 0.3f), k % 2 == 0 ? Hex("#A08E64") : Hex("#8E7E58"), w.transform,
                    at + new Vector3(MathF.Cos(a) * 0.72f, 0.2f, MathF.Sin(a) * 0.72f));
                bag.transform.rotation = Quat.Euler(0f, -a * 180f / MathF.PI + 90f, 0f);
            }
            Stand(w, at + new Vector3(0f, 0.1f, 0f));
            Hit(w, at + new Vector3(0f, 0.5f, 0f), new Vector3(1.8f, 1f, 1.8f));
        }
        return w;
    }

    // WALL_003: a lookout on top of each tower.
    private static WallControlBuffer Towers(Transform parent)
    {
        var w = NewWall(parent, "WALL_003", WallType.FreeWay);
        foreach (float z in (float[])[-5.6f, 5.6f])
        {
            Stand(w, new Vector3(WallX, 3.62f, z));
            Hit(w, new Vector3(WallX, 2.2f, z), new Vector3(2f, 4.4f, 2f));
        }
        return w;
    }

    // ------------------------------------------------------------ the chapter map

    // The road winds out from the gate and back across the field, so every flag has room.
    private static readonly Vector3[] Flags =
    [
        new(-2.6f, 0f, -3.7f), new(0.3f, 0f, -4.1f), new(3.2f, 0f, -3.6f), new(5.9f, 0f, -2.5f), new(7.6f, 0f, -0.5f),
        new(5.8f, 0f, 1.3f), new(3.0f, 0f, 1.9f), new(0.4f, 0f, 2.9f), new(2.4f, 0f, 5.2f), new(5.8f, 0f, 6.2f),
    ];

    /// <summary>Where the road's flag <paramref name="i"/> stands; the road goes on past the tenth.</summary>
    public static Vector3 FlagPosition(int i) =>
        i < Flags.Length ? Flags[i] : Flags[^1] + new Vector3(2.6f * (i - Flags.Length + 1), 0f, 1.2f * (i - Flags.Length + 1));

    private static GameObject BuildMiniMap()
    {
        var root = new GameObject("MiniMap");
        var control = root.AddComponent<MiniMapControl>();
        var tables = MissionControl.TablesOrNull;
        var chapters = tables?.configChapter?.GetAllRecords() ?? [];
        for (int c = 0; c < chapters.Count; c++)
        {
            var chapter = chapters[c];
            var areaGo = new GameObject("Chapter " + chapter.chapter_id);
            areaGo.transform.SetParent(root.transform, false);
            var area = areaGo.AddComponent<MiniMapChapter>();
            area.idChapter = chapter.chapter_id;
            int n = tables?.configStage?.GetAllStageByChapter(chapter.chapter_id).Count ?? 0;
            var banner = Hsv(c * 0.13f + 0.02f);
            for (int i = 0; i < n; i++)
            {
                var p = FlagPosition(i);
                if (i > 0)
                {
                    var prev = FlagPosition(i - 1);
                    var mid = (p + prev) * 0.5f;
                    var step = Primitives.Box("Road", new Vector3(Vector3.Distance(p, prev), 0.025f, 0.55f), Hex("#6A5842"), areaGo.transform, mid + new Vector3(0f, 0.015f, 0f));
                    step.transform.rotation = Quat.Euler(0f, -MathF.Atan2(p.Z - prev.Z, p.X - prev.X) * 180f / MathF.PI, 0f);
                }
                var pole = Primitives.Cylinder("Flag " + (i + 1).ToString(CultureInfo.InvariantCulture), 0.07f, 1.5f, Hex("#3A2C20"), areaGo.transform, p + new Vector3(0f, 0.75f, 0f));
                Primitives.Box("Banner", new Vector3(0.04f, 0.34f, 0.5f), banner, pole.transform, new Vector3(0f, 0.5f, 0.27f));
                Primitives.Cylinder("Base", 0.5f, 0.08f, Hex("#51463A"), areaGo.transform, p + new Vector3(0f, 0.04f, 0f));
                // The marker floats over the flag.
                area.stages_Pos.Add(p + new Vector3(0f, 1.9f, 0f));
            }
            control.mapChapters.Add(area);
            areaGo.SetActive(c == 0);
        }
        return root;
    }

    private static Color Hsv(float h)
    {
        h -= MathF.Floor(h);
        float r = Math.Clamp(MathF.Abs(h * 6f - 3f) - 1f, 0f, 1f);
        float g = Math.Clamp(2f - MathF.Abs(h * 6f - 2f), 0f, 1f);
        float b = Math.Clamp(2f - MathF.Abs(h * 6f - 4f), 0f, 1f);
        return new Color(0.35f + r * 0.5f, 0.25f + g * 0.45f, 0.25f + b * 0.45f);
    }
}
