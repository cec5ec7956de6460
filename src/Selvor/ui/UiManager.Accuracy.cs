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
        StartSequence(AccuracyRoutine());
        if (!autoHide) StartSequence(HideAccuracyRoutine());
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

    private IEnumerator AccuracyRoutine()
    {
        bool right = true;
        while (true)
        {
            if (accuracyChoosed) yield break;
            var pos = accuracy_indicator.AnchoredPosition;
            float v = Setup.AccuracySpeed;
            float x = right ? pos.X + v * Time.DeltaTime : pos.X - v * Time.DeltaTime;
            if (x > AccuracyHalfWidth || x < -AccuracyHalfWidth) right = x < -AccuracyHalfWidth;
            accuracy_indicator.AnchoredPosition = new Vector2(x, pos.Y);
            yield return null;
        }
    }

    private IEnumerator HideAccuracyRoutine()
    {
        yield return Wait.Seconds(accuracyHideDelay);
        HideAccuracyPanel();
    }
}
