using BistroBloom.Engine.Scenes;
using BistroBloom.Game.Core;

namespace BistroBloom.Game.Kitchen;

/// <summary>Empties everything the actor carries (a carried plate is emptied too) in one attempt.</summary>
public class TrashCan : Interactable
{
    /// <summary>A short haptic pop at each emptying.</summary>
    public VoidEvent? VibratePop;

    public override void Selected(Transform interactorTF)
    {
        base.Selected(interactorTF);
        if (_interactor is not null && _interactor.HasStoredItems()) StartInteracting();
    }

    public override void InteractionAttemptSuccessful()
    {
        base.InteractionAttemptSuccessful();
        Interact();
        if (_interactor is null || !_interactor.HasStoredItems()) StopInteracting();
    }

    public override void Interact()
    {
        if (_interactor is not null && _interactor.HasStoredItems()) _interactor.RemoveAllItems();
        VibratePop?.Raise();
    }
}
