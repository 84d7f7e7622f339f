using System.Numerics;
using Zelquist.Platform.Interaction;
using Zelquist.Platform.Runtime;

namespace Zelquist.Platform.Views;

/// <summary>One entry of a drop-down: a text and an optional picture.</summary>
public sealed record DropdownOption(string text, Sprite? image = null);

/// <summary>
/// A drop-down choice. A tap opens its list (a child view "Dropdown List" with one row per option, drawn on
/// top); a tap on a row selects it and closes the list; a press anywhere else closes it.
/// </summary>
public class Dropdown : Component, ITapHandler
{
    private int selected;
    private View? list;

    public List<DropdownOption> options { get; } = new();

    public bool interactable { get; set; } = true;

    /// <summary>Shows the selected option's text and picture, when set.</summary>
    public Text? captionText { get; set; }
    public Image? captionImage { get; set; }

    /// <summary>Height of one row of the open list, in the drop-down's local units.</summary>
    public float rowHeight { get; set; } = 100;

    public UiEvent<int> onValueChanged { get; } = new();

    /// <summary>The selected option's index; setting another one shows it and notifies.</summary>
    public int value
    {
        get => selected;
        set
        {
            var v = options.Count == 0 ? 0 : Math.Clamp(value, 0, options.Count - 1);
            if (v == selected) return;
            selected = v;
            RefreshShownValue();
            onValueChanged.Invoke(v);
        }
    }

    public DropdownOption? selectedOption => selected < options.Count ? options[selected] : null;

    public bool isExpanded => list != null;

    /// <summary>The open list, while expanded.</summary>
    public View? listView => list;

    public void SetValueWithoutNotify(int index)
    {
        selected = options.Count == 0 ? 0 : Math.Clamp(index, 0, options.Count - 1);
        RefreshShownValue();
    }

    public void AddOptions(IEnumerable<DropdownOption> more)
    {
        options.AddRange(more);
        RefreshShownValue();
    }

    public void AddOptions(IEnumerable<string> texts) => AddOptions(texts.Select(t => new DropdownOption(t)));

    public void ClearOptions()
    {
        options.Clear();
        selected = 0;
        RefreshShownValue();
    }

    public void RefreshShownValue()
    {
        var option = selectedOption;
        if (captionText != null) captionText.text = option?.text ?? "";
        if (captionImage != null)
        {
            captionImage.sprite = option?.image;
            captionImage.enabled = option?.image != null;
        }
    }

    protected internal override Component? CloneComponent()
    {
        var copy = new Dropdown
        {
            interactable = interactable, captionText = captionText, captionImage = captionImage, rowHeight = rowHeight,
            selected = selected,
        };
        copy.options.AddRange(options);
        return copy;
    }

    internal override void RemapReferences(IReadOnlyDictionary<object, object> map)
    {
        captionText = Remap(captionText, map);
        captionImage = Remap(captionImage, map);
    }

    internal override void OnViewDestroyed()
    {
        base.OnViewDestroyed();
        var owner = app ?? App.CurrentOrNull;
        if (owner != null && ReferenceEquals(owner.ExpandedDropdown, this)) owner.ExpandedDropdown = null;
        // The open list lives under the screen's root, not under the drop-down: it goes with it.
        if (list is { isDestroyed: false }) list.Destroy();
        list = null;
    }

    void ITapHandler.OnTap(PointerEvent e)
    {
        if (!interactable || !Widgets.GroupsAllowInteraction(view)) return;
        if (isExpanded) Hide();
        else Show();
    }

    /// <summary>Rows shown at once; a longer list scrolls.</summary>
    public int maxVisibleRows { get; set; } = 6;

    /// <summary>
    /// Opens the list below the drop-down. It lives under the screen's content root, drawn above everything, so
    /// no clipping parent cuts it; it scrolls when there are more than <see cref="maxVisibleRows"/> options,
    /// starting with the selected one in view.
    /// </summary>
    public void Show()
    {
        if (list != null || options.Count == 0) return;
        var top = view;
        while (top.parent is { } p && (p.app == null || !ReferenceEquals(p, p.app.root))) top = p;
        var scale = view.lossyScale / top.lossyScale;
        var w = view.width;
        var visible = Math.Clamp(maxVisibleRows, 1, options.Count);
        list = new View("Dropdown List", ReferenceEquals(top, view) ? view : top)
        {
            pivot = new Vector2(0.5f, 1f),
            size = new Vector2(w, rowHeight * visible),
            localScale = scale,
            sortingOrder = 30000,
        };
        list.position = view.LocalToWorld(new Vector2((0.5f - view.pivot.X) * w, -view.pivot.Y * view.height));
        list.AddComponent(new Image { color = new Color(0.12f, 0.12f, 0.16f, 0.98f) });
        var content = new View("Content", list) { pivot = new Vector2(0.5f, 1f), size = new Vector2(w, rowHeight * options.Count) };
        for (var i = 0; i < options.Count; i++)
        {
            var row = new View("Item " + i, content)
            {
                size = new Vector2(w, rowHeight),
                localPosition = new Vector2(0, -rowHeight * (i + 0.5f)),
            };
            row.AddComponent(new Image { color = i == selected ? new Color(0.25f, 0.3f, 0.45f, 1f) : Color.clear });
            var label = new View("Label", row) { size = new Vector2(w - rowHeight * 1.2f, rowHeight), x = rowHeight * 0.5f };
            label.AddComponent(new Text { text = options[i].text, fontSize = rowHeight * 0.45f, alignment = TextAlignment.MiddleLeft, wrap = false });
            if (options[i].image is { } sprite)
            {
                var picture = new View("Image", row) { size = new Vector2(rowHeight * 0.8f), x = -w / 2 + rowHeight * 0.5f };
                picture.AddComponent(new Image { sprite = sprite, raycastTarget = false });
            }
            var index = i;
            row.AddComponent<TapHandler>().onTap.AddListener(_ => Choose(index));
        }
        var scroll = list.AddComponent<ScrollView>();
        scroll.content = content;
        var range = scroll.scrollRange;
        scroll.verticalNormalizedPosition = range <= 0 ? 1 : 1 - Math.Clamp(selected * rowHeight, 0, range) / range;
        (app ?? App.Current).ExpandedDropdown = this;
    }

    /// <summary>Whether <paramref name="v"/> is the drop-down, its open list, or inside either.</summary>
    internal bool Contains(View v) => v.IsChildOf(view) || (list != null && v.IsChildOf(list));

    public void Hide()
    {
        if (list == null) return;
        if (!list.isDestroyed) list.Destroy();
        list = null;
        var owner = app ?? App.CurrentOrNull;
        if (owner != null && ReferenceEquals(owner.ExpandedDropdown, this)) owner.ExpandedDropdown = null;
    }

    private void Choose(int index)
    {
        Hide();
        value = index;
    }
}
