using Gravemarch.Game.UI.Home;

namespace Gravemarch.Game.Battle;

/// <summary>
/// Holds the chapter mini-map for the whole run: made once, shown only in the base scene, and set
/// up for the current chapter each time the base loads.
/// </summary>
public sealed class BufferLogic : Behaviour
{
    public const int BufferBuildIndex = 1;

    public GameObject? ins_object;
    public MiniMapControl? miniMapControl;
    public GameObject? mapMiniObject;
    public Template? miniMapTemplate;

    protected override void Awake()
    {
        if (miniMapTemplate is not null)
        {
            ins_object = Instantiate(miniMapTemplate, transform);
            miniMapControl = ins_object.GetComponent<MiniMapControl>();
        }
        SceneManager.sceneLoaded += OnSceneLoaded;
    }

    protected override void OnDestroy() => SceneManager.sceneLoaded -= OnSceneLoaded;

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        bool show = scene.buildIndex == BufferBuildIndex;
        ins_object?.SetActive(show);
        mapMiniObject?.SetActive(show);
        if (!show) return;
        (miniMapControl ?? MiniMapControl.instance)?.InitMap();
        MiniMapChapterUI.instance?.OnStart();
    }
}
