/*
 * Keeps the text of an entry field, its focus and its blinking caret, and reports edits through
 * two events. ActivateInputField gives focus, and while it lasts Update gathers the frame's typing
 * and deletions in a local string and hands the result to SetText. Assignments from code end in
 * SetText too, which applies the length limit, refreshes the label and decides whether
 * onValueChanged fires. An edit ends only through DeactivateInputField, which raises onEndEdit
 * once per focus.
 */
namespace Gravemarch.Engine.UI;

/// <summary>
/// A one-line text entry. A click focuses it; typed characters come from <see cref="Input.inputString"/>,
/// Backspace deletes (repeating while held), Return ends the edit, and so does a press elsewhere.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler, IDeselectHandler
{
    public enum ContentType { Standard, IntegerNumber, DecimalNumber, Alphanumeric }

    private string textV = "";
    private bool focused;
    /// <summary>
    /// Unscaled time at which focus began; the caret's blink phase counts from here.
    /// </summary>
    private float focusTime;
    private float backspaceHeld;
    /// <summary>
    /// Seconds of held Backspace not yet spent on deletions, once the first pause is over.
    /// </summary>
    private float backspaceRepeat;

    public Text? textComponent;
    /// <summary>Shown while the text is empty.</summary>
    public Graphic? placeholder;
    public ContentType contentType = ContentType.Standard;
    /// <summary>Most characters kept; 0 for no limit.</summary>
    public int characterLimit;
    public float caretBlinkRate = 0.85f;
    public Color caretColor = Color.white;

    public UIEvent<string> onValueChanged { get; } = new();
    public UIEvent<string> onEndEdit { get; } = new();

    public bool isFocused => focused;

    public string text
    {
        get => textV;
        set => SetText(value, true);
    }

    /// <summary>
    /// The length limit still applies here, but contentType does not: only typed characters are
    /// checked against it.
    /// </summary>
    public void SetTextWithoutNotify(string value) => SetText(value, false);

    private void SetText(string? value, bool notify)
    {
        value ??= "";
        if (characterLimit > 0 && value.Length > characterLimit) value = value[..characterLimit];
        // Compared after trimming, so with a limit of 3 and "abc" present, assigning "abcd" raises
        // no event.
        if (value == textV) { RefreshLabel(); return; }
        // Stored before the event, so a handler that reads text sees the new value.
        textV = value;
        RefreshLabel();
        if (notify) onValueChanged.Invoke(value);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        RefreshLabel();
    }

    protected override void OnDisable()
    {
        // Disabling in mid-edit counts as ending it, so onEndEdit is raised here too.
        if (focused) DeactivateInputField();
        base.OnDisable();
    }

    public void ActivateInputField()
    {
        if (!IsInteractable()) return;
        // Activating a field that already has focus keeps focusTime, so the blink does not
        // restart.
        if (!focused)
        {
            focused = true;
            focusTime = Time.unscaledTime;
        }
        EventSystem.current.SetSelectedGameObject(gameObject);
        RefreshLabel();
    }

    public void DeactivateInputField()
    {
        if (!focused) return;
        // Cleared before the selection changes: if that leads back here through OnDeselect, the
        // guard above returns and onEndEdit is not raised twice.
        focused = false;
        if (textComponent.IsAlive()) textComponent.caretVisible = false;
        if (EventSystem.current.currentSelectedGameObject == gameObject) EventSystem.current.SetSelectedGameObject(null);
        onEndEdit.Invoke(textV);
    }

    public void OnPointerClick(PointerEventData eventData) => ActivateInputField();

    public void OnDeselect(PointerEventData? eventData) => DeactivateInputField();

    protected override void Update()
    {
        if (!focused) return;
        if (!IsInteractable())
        {
            DeactivateInputField();
            return;
        }
        bool ended = false;
        var typed = Input.inputString;
        bool backKey = Input.GetKeyDown(KeyCode.Backspace);
        bool returnKey = Input.GetKeyDown(KeyCode.Return);
        // Edits collect in s, so several characters in one frame cause a single onValueChanged.
        var s = textV;
        foreach (char ch in typed)
        {
            if (ch == '\b')
            {
                // A Backspace press can show up both as a key and as a character; when the key is
                // seen, the deletion below handles it, so "abc" becomes "ab" and not "a".
                if (!backKey && s.Length > 0) s = s[..^1];
                continue;
            }
            if (ch is '\n' or '\r')
            {
                ended = true;
                // Characters that follow the line break in the same frame are dropped.
                break;
            }
            if (char.IsControl(ch)) continue;
            s = Append(s, ch);
        }
        if (backKey && s.Length > 0) s = s[..^1];
        // Held Backspace repeats after a pause.
        if (Input.GetKey(KeyCode.Backspace) && !backKey)
        {
            backspaceHeld += Time.unscaledDeltaTime;
            if (backspaceHeld > 0.5f)
            {
                backspaceRepeat += Time.unscaledDeltaTime;
                // One character goes per 0.05 s, however long the frame: with 0.12 s collected,
                // two are deleted and 0.02 s carries over.
                while (backspaceRepeat >= 0.05f && s.Length > 0)
                {
                    backspaceRepeat -= 0.05f;
                    s = s[..^1];
                }
            }
        }
        else
        {
            backspaceHeld = 0f;
            backspaceRepeat = 0f;
        }
        // Runs before the edit ends, so onValueChanged for the last characters precedes onEndEdit.
        if (s != textV) SetText(s, true);
        if (ended || returnKey)
        {
            DeactivateInputField();
            return;
        }
        UpdateCaret();
    }

    private string Append(string s, char ch)
    {
        if (characterLimit > 0 && s.Length >= characterLimit) return s;
        return IsValidChar(s, ch) ? s + ch : s;
    }

    private bool IsValidChar(string s, char ch) => contentType switch
    {
        ContentType.IntegerNumber => char.IsAsciiDigit(ch) || (ch == '-' && s.Length == 0),
        ContentType.DecimalNumber => char.IsAsciiDigit(ch) || (ch == '-' && s.Length == 0) || (ch == '.' && !s.Contains('.', StringComparison.Ordinal)),
        ContentType.Alphanumeric => char.IsAsciiLetterOrDigit(ch),
        _ => true,
    };

    private void UpdateCaret()
    {
        if (!textComponent.IsAlive()) return;
        float t = Time.unscaledTime - focusTime;
        // The caret is on for the first half of each cycle. At a rate of 0.85, 0.7 s after focus
        // gives 0.7 * 0.85 * 2 = 1.19, which is off. A rate of zero or less keeps it lit.
        bool on = caretBlinkRate <= 0f || (t * caretBlinkRate * 2f % 2f) < 1f;
        textComponent.caretVisible = on;
        textComponent.caretColor = caretColor;
    }

    private void RefreshLabel()
    {
        if (textComponent.IsAlive()) textComponent.text = textV;
        if (placeholder.IsAlive()) placeholder.enabled = textV.Length == 0;
        if (focused) UpdateCaret();
    }
}
