using System.Numerics;
using Zelquist.Platform.Behaviours;
using Zelquist.Platform.Views;
using Zelquist.look;

namespace Zelquist.menu;

/// <summary>
/// Widens the open country list and centres it under the flag: the flag button is too narrow for the names.
/// Every entry's tap is reported in <see cref="onEntryTapped"/>, the one already selected too: the drop-down
/// notifies only a change, and on a fresh install the first entry shows selected without being chosen.
/// </summary>
public sealed class CountryListLayout : Behaviour
{
    public const float ListWidth = 640f;

    private View? arranged;

    /// <summary>The index of the entry tapped; the list has closed and the drop-down shows it.</summary>
    public UiEvent<int> onEntryTapped { get; } = new();

    protected override void Update(float dt)
    {
        var dropdown = view.GetComponent<Dropdown>();
        var list = dropdown?.listView;
        if (list == null || ReferenceEquals(list, arranged)) return;
        arranged = list;
        var rowHeight = dropdown!.rowHeight;
        var centreX = list.parent?.position.X ?? 0f;
        list.width = ListWidth;
        list.position = new Vector2(centreX, list.position.Y);
        // An opaque card in the menu's colours: the buttons behind must not show through the names.
        if (list.image is { } ground)
        {
            ground.color = Look.SurfaceRaised;
            ground.cornerRadius = 24;
        }
        var content = list.Find("Content");
        if (content == null) return;
        content.width = ListWidth;
        for (var i = 0; i < content.childCount; i++)
        {
            var row = content.GetChild(i);
            row.width = ListWidth;
            var index = i;
            row.GetComponent<TapHandler>()?.onTap.AddListener(_ => onEntryTapped.Invoke(index));
            if (row.Find("Image") is { } picture)
            {
                picture.size = new Vector2(rowHeight * 0.9f, rowHeight * 0.6f);
                picture.x = -ListWidth / 2 + rowHeight * 0.6f;
            }
            if (row.Find("Label") is { } label)
            {
                label.size = new Vector2(ListWidth - rowHeight * 1.6f, rowHeight);
                label.x = rowHeight * 0.5f;
            }
        }
    }
}
