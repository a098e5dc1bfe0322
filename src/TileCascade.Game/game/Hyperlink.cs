using TileCascade.Platform;

namespace TileCascade.Flow;

/// <summary>Opens the web link of its label's text that the pointer clicked; only http and https addresses are opened.</summary>
public sealed class Hyperlink : Component, IPointerClickHandler
{
    Label? label;

    protected override void OnCreate() => label = GetComponent<Label>();

    public void OnPointerClick(PointerEvent pointer)
    {
        if (label == null)
            return;
        int index = label.FindLink(pointer.Position);
        if (index == -1)
            return;
        string address = label.GetLinkId(index);
        if (IsWebAddress(address))
            AppInfo.OpenAddress(address);
        else
            Log.Info($"A link to '{address}' was not opened: only http and https links are.");
    }

    public static bool IsWebAddress(string address) =>
        Uri.TryCreate(address, UriKind.Absolute, out Uri? uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);
}
