using TileCascade.Autoplay;
using TileCascade.Engine.Scripting;

namespace TileCascade;

/// <summary>
/// Runs the game's frames and feeds its input tick by tick, the same for the window and the
/// headless loop: a player's mouse (<paramref name="hand"/>, the window's), then a script, then the
/// autoplayer. While a script plays or the autoplayer is there, the hand does not reach the game.
/// </summary>
/// <param name="hand">The player's own pointer; null where there is none (headless).</param>
public sealed class GameHost
{
    readonly GameApp app;
    readonly ScriptPlayer? script;
    AutoPlayer? autoplayer;
    readonly PointerFeed? hand;
    // Made once: a method group passed each frame would be a new delegate each frame.
    readonly Action<int, int> beforeTick;

    public GameHost(GameApp app, ScriptPlayer? script = null, AutoPlayer? autoplayer = null, PointerFeed? hand = null)
    {
        this.app = app;
        this.script = script;
        this.autoplayer = autoplayer;
        this.hand = hand;
        beforeTick = BeforeTick;
    }

    public ScriptPlayer? Script => script;

    /// <summary>The autoplayer leaves the game to the player's pointer from the next tick on.</summary>
    public void HandOver() => autoplayer = null;

    /// <summary>The player's pointer, which the window reads the mouse into each frame.</summary>
    public PointerFeed? Hand => hand;

    /// <summary>The game or the script asked to end the run.</summary>
    public bool QuitRequested => app.Scene.QuitRequested || script is { QuitRequested: true };

    /// <summary>
    /// Runs a host frame of <paramref name="realDelta"/> seconds (see <see cref="GameApp.Frame"/>)
    /// and <paramref name="draw"/> after its last tick. Without a draw there is nothing to take the
    /// script's screenshots of, and they are dropped.
    /// </summary>
    /// <returns>How many ticks ran.</returns>
    public int Frame(float realDelta, Action? draw = null)
    {
        int ticks = app.Frame(realDelta, beforeTick, draw);
        if (draw == null)
            script?.Screenshots.Clear();
        return ticks;
    }

    void BeforeTick(int tick, int ticks)
    {
        Scene scene = app.Scene;
        // Once a script is over the player has the pointer back (a recording has no quit at its end:
        // the game would be left deaf to the mouse).
        if (hand != null)
        {
            if (script is not { Finished: false } && autoplayer == null)
                hand.Write(scene.Input, tick, ticks);
            else
                hand.Idle();
        }
        script?.BeforeFrame(scene);
        // After the script, so that the autoplayer's pointer wins and a script adds only its waits, keys, screenshots and quit.
        autoplayer?.BeforeFrame(scene);
    }
}
