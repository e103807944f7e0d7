using TubeSort.Platform.UI;

namespace TubeSort.Game.Screens;

/// <summary>
/// A list that scrolls when the room is too small for it: a clipping room under <c>owner</c> with the
/// items moved into its content. It is centred in the room and still when it fits.
/// </summary>
public sealed class ScrollFit
{
    private readonly RectTransform _room, _content;
    private readonly ScrollView _view;

    public ScrollFit(RectTransform owner, string name, IEnumerable<RectTransform> items)
    {
        _room = owner.CreateUi(name + "Room");
        var hit = _room.Add<Image>(); // takes the drags and the wheel between the items
        hit.Color = TubeSort.Platform.Rendering.Color.Clear;
        _content = _room.CreateUi(name);
        foreach (var it in items) it.Transform.SetParent(_content.Transform, keepWorld: false);
        _view = _room.Add<ScrollView>();
        _view.Content = _content;
        _view.Viewport = _room;
        _view.Movement = ScrollMovement.Clamped;
        _view.Inertia = false;
        if (_room.GameObject.GetComponent<RectMask>() == null) _room.Add<RectMask>();
    }

    public bool Scrolls { get; private set; }

    /// <summary>The room's middle <paramref name="x"/>, its bottom, size, and the content's height; returns whether it scrolls.</summary>
    public bool Fit(float x, float bottom, float width, float height, float contentHeight)
    {
        Layout.At(_room, x, bottom + height / 2f, width, height);
        Scrolls = contentHeight > height + 0.5f;
        _view.Enabled = Scrolls;
        // clipped only while it scrolls: a list that fits keeps its entrance slides whole
        if (_room.GameObject.GetComponent<RectMask>() is { } mask) mask.Enabled = Scrolls;
        float y = Scrolls ? height - contentHeight / 2f : height / 2f;
        Layout.At(_content, width / 2f, y, width, contentHeight);
        return Scrolls;
    }
}
