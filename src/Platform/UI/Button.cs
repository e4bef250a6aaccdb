using Platform.Scene;

namespace Platform.UI;

/// <summary>A plain clickable element: calls its listeners on a click through its graphic.</summary>
public sealed class Button : Behaviour, IPointerClickHandler
{
    /// <summary>Called on every click while interactable.</summary>
    public ClickEvent OnClick = new();
    /// <summary>Off, clicks reach the button but call nothing.</summary>
    public bool Interactable { get; set; } = true;
    /// <summary>The tap key (Space, Enter, a pad's face button) clicks this button while it is the topmost one that answers it.</summary>
    public bool ClickOnTapKey { get; set; }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (Interactable && IsActiveAndEnabled) OnClick.Invoke();
    }

    protected internal override void CopyFrom(Component source, CloneMap map)
    {
        var s = (Button)source;
        OnClick = s.OnClick.Copy();
        Interactable = s.Interactable;
        ClickOnTapKey = s.ClickOnTapKey;
    }
}
