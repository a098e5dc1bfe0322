using TileCascade.Flow;

namespace TileCascade.Tests.Services;

static class Clicks
{
    /// <summary>Presses and releases the pointer in the middle of an interface element, through the game's input, a frame each.</summary>
    public static void Click(this GameFixture f, string path)
    {
        RectangleF r = f.Find(path).GetComponent<RectTransform>()!.ScreenRect;
        f.Scene.Input.SetMousePosition(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2));
        f.Scene.Input.SetMouseButton(0, true);
        f.Step();
        f.Scene.Input.SetMouseButton(0, false);
        f.Step();
    }

    /// <summary>Agrees to the local log, as a new player does first.</summary>
    public static void Consent(this GameFixture f)
    {
        f.Step();
        f.Click("Canvas/Consent/Panel/Accept");
    }
}
