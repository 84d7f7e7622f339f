namespace Zelquist.Platform.Views;

/// <summary>A node of the view tree: a name, a parent and ordered children.</summary>
public class View
{
    private readonly List<View> children = new();

    public View(string name = "View")
    {
        this.name = name;
    }

    public string name { get; set; }
    public View? parent { get; private set; }
    public bool activeSelf { get; set; } = true;
    public int childCount => children.Count;

    public View GetChild(int index) => children[index];

    public void SetParent(View? newParent)
    {
        if (ReferenceEquals(parent, newParent)) return;
        parent?.children.Remove(this);
        parent = newParent;
        newParent?.children.Add(this);
    }

    public void SetActive(bool value) => activeSelf = value;
}
