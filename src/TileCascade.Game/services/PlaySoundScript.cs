namespace TileCascade.Services;

/// <summary>Plays one sound when its button is clicked, or when a scene event calls <see cref="Play"/>.</summary>
public sealed class PlaySoundScript : Component
{
    public AudioManager.AudioClips id;

    public Button? button;

    protected override void OnCreate() => button?.OnClick.Add(Play);

    public void Play() => AudioManager.instance?.Play(id, oneShot: true);
}
