using System.Collections;
using Lounge.Engine.UI.Events;

namespace Lounge.Engine.UI.Controls;

/// <summary>A selectable that raises <see cref="OnClick"/> on a left click or a submit.</summary>
public class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    [CloneIgnore] private UiEvent? _onClick;

    /// <summary>Raised on a click or submit while the button is active and interactable.</summary>
    public UiEvent OnClick
    {
        get => _onClick ??= new UiEvent();
        set => _onClick = value;
    }

    private void Press()
    {
        if (!IsActive() || !IsInteractable()) return;
        OnClick.Invoke();
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left) return;
        Press();
    }

    /// <summary>Clicks at once and shows the pressed state for the fade time.</summary>
    public virtual void OnSubmit(BaseEventData eventData)
    {
        Press();
        if (!IsActive() || !IsInteractable()) return;
        DoStateTransition(SelectionState.Pressed, instant: false);
        StartRoutine(FinishSubmit());
    }

    private IEnumerator FinishSubmit()
    {
        yield return new WaitForSecondsRealtime(Colors.FadeDuration);
        DoStateTransition(CurrentSelectionState, instant: false);
    }
}
