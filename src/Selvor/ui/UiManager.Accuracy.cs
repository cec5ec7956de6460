/// <summary>The accuracy meter: an indicator swinging across a bar during the epic jump.</summary>
public sealed partial class UiManager
{
    private const float AccuracyHalfWidth = 240f;

    public bool AccurracyChoosed => accuracyChoosed;
    public bool AccuracyPanelHidden => !accuracy_panel.ActiveSelf && !accuracyChoosed;
    internal bool PerfectAccuracy => perfectAccuracy;

    public void ShowAccuracyPanel(bool autoHide)
    {
        accuracy_panel.SetActive(true);
        RunSequence<AccuracySwing>();
        if (!autoHide) RunSequence<HideAccuracy>();
    }

    public void HideAccuracyPanel()
    {
        accuracy_panel.SetActive(false);
        accuracyChoosed = true;
    }

    /// <summary>Stops the meter; 1 for a stop near the centre (perfect), else 1 − |x| / 240.</summary>
    public float GetAccuracy()
    {
        particleWind?.Stop();
        accuracyChoosed = true;
        float x = accuracy_indicator.AnchoredPosition.X;
        float a = 1f - MathF.Abs(x) / AccuracyHalfWidth;
        Sound.Play(a > 0.9f ? SoundCues.MeterPerfect : SoundCues.MeterStop);
        if (a > 0.9f)
        {
            particlePlayerperfectJump?.Play();
            linePlayerPerfectJump?.SetActive(true);
            maxPowerAnim?.SetTrigger(AnimatorParams.Show);
            perfectAccuracy = true;
            return 1f;
        }
        return a;
    }

    /// <summary>The indicator swings from end to end of the bar, a frame at a time, until the meter is stopped.</summary>
    private sealed class AccuracySwing : Sequence<UiManager>
    {
        private bool right;

        protected override bool Next()
        {
            var ui = Owner;
            if (Step == 0) right = true;
            if (ui.accuracyChoosed) return Done;
            var pos = ui.accuracy_indicator.AnchoredPosition;
            float v = ui.Setup.AccuracySpeed;
            float x = right ? pos.X + v * Time.DeltaTime : pos.X - v * Time.DeltaTime;
            if (x > AccuracyHalfWidth || x < -AccuracyHalfWidth) right = x < -AccuracyHalfWidth;
            ui.accuracy_indicator.AnchoredPosition = new Vector2(x, pos.Y);
            return NextFrame(1);
        }
    }

    private sealed class HideAccuracy : Sequence<UiManager>
    {
        protected override bool Next()
        {
            if (Step == 0) return After(Owner.accuracyHideDelay, 1);
            Owner.HideAccuracyPanel();
            return Done;
        }
    }
}
