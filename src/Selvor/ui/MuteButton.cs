/// <summary>
/// The small loudspeaker on the playing screen: a tap turns all sound off or on again (the volume
/// is kept), and its picture shows which.
/// </summary>
public sealed class MuteButton : Behaviour
{
    private UiImage icon = null!;
    private ScreenIcon soundOn = null!, soundOff = null!;

    internal void Bind(UiImage image, ScreenIcon on, ScreenIcon off)
    {
        icon = image;
        soundOn = on;
        soundOff = off;
    }

    /// <summary>The button's action.</summary>
    public void Toggle()
    {
        var settings = World.Current.Settings;
        settings.Muted = !settings.Muted;
        settings.ApplyTo(World.Current.Audio);
        Show();
    }

    // The settings may change elsewhere (a file read at start): the picture follows them.
    protected override void LateUpdate() => Show();

    private void Show() => icon.Icon = World.Current.Settings.Muted ? soundOff : soundOn;
}
