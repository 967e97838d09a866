using Gravemarch.Engine.UI;
using EngineUI = Gravemarch.Engine.UI.UI;

namespace Gravemarch.Game.Battle.Hub;

/// <summary>Builds the parts of a bar on the bar layer: hit-number labels and the boss marker.</summary>
public static class HubPainter
{
    public const int NumberFontSize = 20;
    public static readonly Vector2 NumberSize = new(90f, 24f);

    /// <summary>A hit-number label above the bar, hidden (fully transparent) until a hit shows it.</summary>
    public static Text Number(RectTransform bar, int index)
    {
        ArgumentNullException.ThrowIfNull(bar);
        var t = EngineUI.CreateText("Number " + index.ToString(System.Globalization.CultureInfo.InvariantCulture), bar, "", NumberFontSize);
        t.raycastTarget = false;
        t.fontStyle = FontStyle.Bold;
        t.horizontalOverflow = HorizontalWrapMode.Overflow;
        t.outlineWidth = 2f;
        t.outlineColor = HubStyle.NumberOutline;
        t.color = Color.clear;
        t.rectTransform.Place(new Vector2(0.5f, 0f), Vector2.Zero, NumberSize, new Vector2(0.5f, 0f));
        return t;
    }

    /// <summary>A round badge left of the bar marking a boss.</summary>
    public static GameObject BossMarker(RectTransform barPart)
    {
        ArgumentNullException.ThrowIfNull(barPart);
        var ring = EngineUI.CreateImage("Boss", barPart, HubStyle.Frame);
        ring.raycastTarget = false;
        ring.cornerRadius = 10f;
        ring.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(-3f, 0f), new Vector2(20f, 20f), new Vector2(1f, 0.5f));
        var badge = EngineUI.CreateImage("Badge", ring.rectTransform, HubStyle.BossMarker);
        badge.raycastTarget = false;
        badge.cornerRadius = 8f;
        badge.rectTransform.Fill(2f, 2f, 2f, 2f);
        var mark = EngineUI.CreateText("Mark", badge.rectTransform, "B", 12);
        mark.raycastTarget = false;
        mark.fontStyle = FontStyle.Bold;
        mark.color = Color.white;
        mark.rectTransform.Stretch();
        return ring.gameObject;
    }
}
