using System.Numerics;
using Zelquist.Platform.Behaviours;
using Zelquist.Platform.Views;

namespace Zelquist.menu;

/// <summary>
/// Widens the open country list and centres it under the flag: the flag button is too narrow for the names.
/// </summary>
public sealed class CountryListLayout : Behaviour
{
    public const float ListWidth = 640f;

    private View? arranged;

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
            ground.color = MenuLook.SurfaceRaised;
            ground.cornerRadius = 24;
        }
        var content = list.Find("Content");
        if (content == null) return;
        content.width = ListWidth;
        for (var i = 0; i < content.childCount; i++)
        {
            var row = content.GetChild(i);
            row.width = ListWidth;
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
