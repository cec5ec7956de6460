namespace Selvor.Engine;

/// <summary>
/// A horizontal slider on the screen layer: its node's <see cref="UiRect"/> is the track, a round
/// knob sits at <see cref="Value"/> (0 at the left end, 1 at the right). Pressing the knob drags
/// it; pressing elsewhere on the track jumps the knob there and drags from that point.
/// </summary>
public sealed class UiSlider : Component
{
    private float value;
    private bool dragging;
    private float grabOffset; // pointer x minus knob x at the press, in viewport pixels

    public float Value
    {
        get => value;
        set
        {
            float v = float.IsNaN(value) ? 0f : MathX.Clamp01(value);
            if (v == this.value) return;
            this.value = v;
            OnValueChanged?.Invoke(v);
        }
    }

    /// <summary>Called with the new value whenever it changes (by a drag or by code).</summary>
    public Action<float>? OnValueChanged { get; set; }

    public bool Interactable { get; set; } = true;

    /// <summary>Knob diameter in canvas units.</summary>
    public float KnobSize { get; set; } = 80f;

    public Color TrackColor { get; set; } = new(0.10f, 0.12f, 0.18f, 0.72f);
    public Color FillColor { get; set; } = new(1f, 0.78f, 0.24f);
    public Color KnobColor { get; set; } = Color.White;

    /// <summary>True while a press that began on this slider is held.</summary>
    public bool Dragging => dragging;

    /// <summary>The track in viewport pixels.</summary>
    public RectF TrackRect => node.GetComponent<UiRect>()?.ScreenRect ?? default;

    /// <summary>The knob's centre in viewport pixels.</summary>
    public Vector2 KnobPosition
    {
        get
        {
            var r = TrackRect;
            return new Vector2(r.X + r.Width * value, r.Y + r.Height / 2f);
        }
    }

    /// <summary>Where a press takes hold: the track, widened so the knob is caught over either end.</summary>
    internal RectF HitRect
    {
        get
        {
            var r = TrackRect;
            float knob = KnobSize * Canvas.Scale;
            float padY = MathF.Max(0f, (knob - r.Height) / 2f);
            return new RectF(r.X - knob / 2f, r.Y - padY, r.Width + knob, r.Height + padY * 2f);
        }
    }

    internal void BeginDrag(Vector2 pointer)
    {
        dragging = true;
        var knob = KnobPosition;
        float radius = KnobSize * Canvas.Scale / 2f;
        // Held by the knob, it keeps its place under the finger; on the bare track it comes to the finger.
        grabOffset = Vector2.Distance(pointer, knob) <= radius ? pointer.X - knob.X : 0f;
        DragTo(pointer);
    }

    internal void DragTo(Vector2 pointer)
    {
        var r = TrackRect;
        if (r.Width <= 0f) return;
        Value = (pointer.X - grabOffset - r.X) / r.Width;
    }

    internal void EndDrag() => dragging = false;

    internal override void EngineDisable() => dragging = false;

    internal override void AfterCopy() => dragging = false;
}
