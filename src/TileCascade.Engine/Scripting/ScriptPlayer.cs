using System.Numerics;

namespace TileCascade.Engine.Scripting;

/// <summary>
/// Plays an <see cref="InputScript"/> into a scene's input, one frame (one tick of the game) at a
/// time: call <see cref="BeforeFrame"/> before each <see cref="Scene.Step"/>. While it plays, it owns
/// the pointer; the host should not write its own.
/// </summary>
/// <param name="ownsScreen">Headless, the script's <c>screen</c> lines set the screen's size; a window keeps its own.</param>
public sealed class ScriptPlayer(InputScript script, bool ownsScreen = false)
{
    int index;
    int framesLeft;
    Vector2? screen;
    double waitUntil = double.NaN;
    Vector2 pointer;
    bool held;
    bool releaseNext;
    // A slide in progress: from, to (a world point is projected again every frame), and its clock.
    Vector2 slideFrom;
    InputScript.Target slideTo;
    int slideFrames, slideFrame;
    float slideSeconds;
    double slideStart = double.NaN;

    public bool Finished => index >= script.Commands.Count && framesLeft == 0 && double.IsNaN(waitUntil) && !Sliding && !releaseNext;

    /// <summary>Set when the script asked to end the run.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Screenshot paths the script asked for since the host last drew; the host takes the pictures after drawing and clears the list.</summary>
    public List<string> Screenshots { get; } = [];

    bool Sliding => slideFrames > 0 || !double.IsNaN(slideStart);

    public void BeforeFrame(Scene scene)
    {
        Play(scene);
        scene.Input.Scripted = !Finished;
    }

    void Play(Scene scene)
    {
        Input input = scene.Input;
        double now = scene.Time.RealTimeAsDouble;

        if (releaseNext)
        {
            releaseNext = false;
            held = false;
            input.SetMouseButton(0, false);
            input.SetMousePosition(pointer);
            return;
        }
        if (Sliding)
        {
            AdvanceSlide(scene, now);
            input.SetMousePosition(pointer);
            return;
        }
        if (framesLeft > 0)
        {
            framesLeft--;
            return;
        }
        if (!double.IsNaN(waitUntil))
        {
            if (now < waitUntil)
                return;
            waitUntil = double.NaN;
        }

        // Commands that take no frame run together; the first that takes one ends this frame.
        while (index < script.Commands.Count)
        {
            InputScript.Command c = script.Commands[index++];
            switch (c.Kind)
            {
                case InputScript.CommandKind.Wait:
                    if (c.Seconds > 0)
                        waitUntil = now + c.Seconds;
                    else if (c.Frames > 0)
                        framesLeft = c.Frames - 1;
                    return;
                case InputScript.CommandKind.Down:
                    pointer = Resolve(scene, c.Target);
                    held = true;
                    input.SetMousePosition(pointer);
                    input.SetMouseButton(0, true);
                    return;
                case InputScript.CommandKind.Up:
                    if (c.HasTarget)
                        pointer = Resolve(scene, c.Target);
                    held = false;
                    input.SetMousePosition(pointer);
                    input.SetMouseButton(0, false);
                    return;
                case InputScript.CommandKind.Click:
                    pointer = Resolve(scene, c.Target);
                    input.SetMousePosition(pointer);
                    input.SetMouseButton(0, true);
                    releaseNext = true;
                    return;
                case InputScript.CommandKind.Move:
                    slideFrom = pointer;
                    slideTo = c.Target;
                    slideFrame = 0;
                    slideFrames = c.Seconds > 0 ? 0 : Math.Max(1, c.Frames);
                    slideSeconds = c.Seconds;
                    slideStart = c.Seconds > 0 ? now : double.NaN;
                    AdvanceSlide(scene, now);
                    input.SetMousePosition(pointer);
                    input.SetMouseButton(0, held);
                    return;
                case InputScript.CommandKind.Key:
                    input.PressKey(c.Key);
                    break;
                case InputScript.CommandKind.Screenshot:
                    Screenshots.Add(c.Path!);
                    break;
                case InputScript.CommandKind.Quit:
                    QuitRequested = true;
                    return;
                case InputScript.CommandKind.Screen:
                    screen = new Vector2(c.Target.Point.X, c.Target.Point.Y);
                    if (ownsScreen)
                        scene.ScreenSize = screen.Value;
                    break;
            }
        }
    }

    void AdvanceSlide(Scene scene, double now)
    {
        float t;
        if (!double.IsNaN(slideStart))
        {
            t = slideSeconds <= 0 ? 1 : (float)Math.Clamp((now - slideStart) / slideSeconds, 0, 1);
            if (t >= 1)
                slideStart = double.NaN;
        }
        else
        {
            slideFrame++;
            t = (float)slideFrame / slideFrames;
            if (slideFrame >= slideFrames)
                slideFrames = 0;
        }
        pointer = Vector2.Lerp(slideFrom, Resolve(scene, slideTo), t);
    }

    Vector2 Resolve(Scene scene, InputScript.Target target)
    {
        if (!target.World)
            return new Vector2(target.Point.X, target.Point.Y);
        // Seen through the camera and cast back, a world point moves by a hair, which a chain of dominoes
        // can grow into another run: on the recording's own screen its pixel replays exactly.
        if (target.Pixel is Vector2 pixel && screen == scene.ScreenSize)
            return pixel;
        Rendering.Camera? camera = scene.MainCamera ?? throw new InvalidOperationException("A world position needs a camera in the scene.");
        Vector3 seen = camera.WorldToScreenPoint(target.Point);
        return new Vector2(seen.X, seen.Y);
    }
}
