using TileCascade.Engine.Physics;
using TileCascade.Presentation;

namespace TileCascade.Chain;

/// <summary>Turns a tap on the screen into a ray cast against the tappable layers and activates the contraption it hits.</summary>
public sealed class ClickController : Component
{
    const float RAY_LENGTH = 1000f;

    /// <summary>The layers of tappable objects; the ray sees nothing else.</summary>
    public int activatableLayer;

    protected override void OnUpdate()
    {
        if (Input.GetMouseButtonDown(0))
            ProcessInput(Input.MousePosition);
        if (Input.TouchCount > 0 && Input.GetTouch(0).Phase == TouchPhase.Began)
            ProcessInput(Input.GetTouch(0).Position);
    }

    public void ProcessInput(Vector2 position)
    {
        // A tap on a control or on a dialog is the interface's, not the level's.
        if (ModalScreen.IsOpen(Scene) || Scene.Ui.IsOverControl(position))
            return;
        Camera? cam = Scene.MainCamera;
        if (cam == null || !Scene.Physics.Raycast(cam.ScreenPointToRay(position), RAY_LENGTH, activatableLayer, out RaycastHit hit))
            return;
        if (Helper.LayerMaskEquality(activatableLayer, hit.Object.Layer))
            hit.Object.GetComponent<IActivatable>()?.Activate();
    }
}
