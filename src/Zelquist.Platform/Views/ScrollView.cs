using System.Numerics;
using Zelquist.Platform.Interaction;

namespace Zelquist.Platform.Views;

/// <summary>
/// A vertical scroll view: its view is the viewport (it clips), <see cref="content"/> the child that moves.
/// <see cref="verticalNormalizedPosition"/> is 1 with the content's top at the viewport's top and 0 at the bottom.
/// Dragging or the mouse wheel moves the content; a linked scroll bar follows, and moving the bar scrolls.
/// </summary>
public class ScrollView : Component, IDragHandler, IWheelHandler
{
    /// <summary>How far one notch of the mouse wheel moves the content, in the viewport's local units.</summary>
    public float wheelStep { get; set; } = 150f;

    private ScrollBar? bar;
    private float normalized = 1f;

    public View? content { get; set; }

    public ScrollBar? verticalScrollbar
    {
        get => bar;
        set
        {
            bar?.onValueChanged.RemoveListener(OnBarMoved);
            bar = value;
            if (bar == null) return;
            bar.onValueChanged.AddListener(OnBarMoved);
            SyncBar();
        }
    }

    public UiEvent<float> onValueChanged { get; } = new();

    /// <summary>How far the content can move, in viewport units (0 when it fits).</summary>
    public float scrollRange => content == null ? 0 : Math.Max(0, content.height * content.localScale.Y - view.height);

    public float verticalNormalizedPosition
    {
        get => normalized;
        set
        {
            var v = Math.Clamp(value, 0f, 1f);
            if (scrollRange <= 0) v = 1f;
            var changed = v != normalized;
            normalized = v;
            Layout();
            SyncBar();
            if (changed) onValueChanged.Invoke(v);
        }
    }

    /// <summary>Content offset from the top, in viewport units: 0 at the top, <see cref="scrollRange"/> at the bottom.</summary>
    public float contentOffset => (1 - normalized) * scrollRange;

    internal override void OnAttached()
    {
        base.OnAttached();
        view.clipsChildren = true;
    }

    internal override void OnJoinedApp(Runtime.App newApp) => newApp.RegisterLayout(this);

    internal override void Release()
    {
        base.Release();
        app?.UnregisterLayout(this);
    }

    /// <summary>The layout pass: keeps the value in range and the content placed when its size changed.</summary>
    public void Refresh()
    {
        if (scrollRange <= 0) normalized = 1f;
        Layout();
        SyncBar();
    }

    protected internal override Component? CloneComponent() =>
        new ScrollView { content = content, bar = bar, normalized = normalized, wheelStep = wheelStep };

    internal override void RemapReferences(IReadOnlyDictionary<object, object> map)
    {
        content = Remap(content, map);
        var copiedBar = Remap(bar, map);
        bar = null;
        verticalScrollbar = copiedBar;
    }

    /// <summary>Places the content for the current value (call after the content's size changes).</summary>
    public void Layout()
    {
        if (content == null) return;
        var viewportTop = (1 - view.pivot.Y) * view.height;
        var contentTopAbovePivot = (1 - content.pivot.Y) * content.height * content.localScale.Y;
        content.y = viewportTop - contentTopAbovePivot + contentOffset;
    }

    void IDragHandler.OnBeginDrag(PointerEvent e) { }

    void IDragHandler.OnDrag(PointerEvent e, Vector2 worldDelta)
    {
        var range = scrollRange;
        if (range <= 0) return;
        var localDy = worldDelta.Y / Math.Max(1e-6f, view.lossyScale.Y);
        // Dragging up (positive dy) shows what lies below: the value falls.
        verticalNormalizedPosition = normalized - localDy / range;
    }

    void IDragHandler.OnEndDrag(PointerEvent e) { }

    bool IWheelHandler.OnWheel(PointerEvent e, float notches)
    {
        var range = scrollRange;
        if (range <= 0) return false;
        var before = normalized;
        // Turning away from the player shows what lies above: the value rises.
        verticalNormalizedPosition = normalized + notches * wheelStep / range;
        return normalized != before;
    }

    private void OnBarMoved(float v)
    {
        if (Math.Abs(v - normalized) < 1e-6f) return;
        verticalNormalizedPosition = v;
    }

    private void SyncBar()
    {
        if (bar == null) return;
        var range = scrollRange;
        bar.size = content == null || content.height <= 0 ? 1 : Math.Clamp(view.height / (view.height + range), 0.05f, 1f);
        bar.SetValueWithoutNotify(normalized);
    }
}

/// <summary>A vertical scroll bar: value 0..1, 1 = top; dragging its track moves the value.</summary>
public class ScrollBar : Component, IDragHandler
{
    private float current = 1f;

    /// <summary>The handle view, placed along the bar's height by the value.</summary>
    public View? handle { get; set; }

    /// <summary>The handle's share of the track, 0..1.</summary>
    public float size { get; set; } = 0.2f;

    public bool interactable { get; set; } = true;

    public UiEvent<float> onValueChanged { get; } = new();

    public float value
    {
        get => current;
        set
        {
            var v = Math.Clamp(value, 0f, 1f);
            if (v == current) return;
            SetValueWithoutNotify(v);
            onValueChanged.Invoke(v);
        }
    }

    public void SetValueWithoutNotify(float v)
    {
        current = Math.Clamp(v, 0f, 1f);
        PlaceHandle();
    }

    private void PlaceHandle()
    {
        if (handle == null) return;
        var track = view.height;
        var h = track * Math.Clamp(size, 0f, 1f);
        handle.height = h;
        var bottom = -view.pivot.Y * track;
        handle.y = bottom + h * handle.pivot.Y + (track - h) * current;
    }

    protected internal override Component? CloneComponent() =>
        new ScrollBar { handle = handle, size = size, interactable = interactable, current = current };

    internal override void RemapReferences(IReadOnlyDictionary<object, object> map) => handle = Remap(handle, map);

    void IDragHandler.OnBeginDrag(PointerEvent e) { }

    void IDragHandler.OnDrag(PointerEvent e, Vector2 worldDelta)
    {
        if (!interactable) return;
        var free = view.height * (1 - Math.Clamp(size, 0f, 1f));
        if (free <= 0) return;
        value = current + worldDelta.Y / Math.Max(1e-6f, view.lossyScale.Y) / free;
    }

    void IDragHandler.OnEndDrag(PointerEvent e) { }
}
