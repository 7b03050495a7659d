/*
 * Keeps copies of a template in step with a scene hierarchy that scrolls. The private item list
 * holds the order; insertions and removals go through AppendItem and RemoveItem, which finish with
 * RefreshItem so that object names and sibling order match the list again. Setting the template or
 * the count throws the present items away and builds new ones. An Item owns its copy from
 * construction until Dispose. Start connects the scroll view's movement to the list's own action,
 * and OnDestroy disconnects it and removes the items. Child components are looked up by path on
 * each access; the view, viewport and content must exist, while the layout components may be
 * absent.
 */
using System.Numerics;
using Platform.EventSystems;
using Platform.Scenes;
using Platform.UI;
using Platform.UI.Layout;
using Platform.UI.Widgets;

namespace Ky.Client.Framework;

/// <summary>
/// A scrollable list of copies of one item template under "View/Viewport/Content", named by position
/// (Row_0, Row_1 ...), each UI component carrying its item record as user data. Items' drags go to the
/// scroll view unless the item claims the drag itself; the wheel over an item reaches the list too.
/// </summary>
public class GuiList : UIBehaviour
{
    [SceneData]
    private RectTransform? _itemObject;

    /// <summary>
    /// The number last asked for through the count setter or stored in the scene. AppendItem and
    /// RemoveItem leave it alone, so it can differ from the live number that count returns.
    /// </summary>
    [SceneData]
    private int _count;

    [SceneData]
    private GuiAction<GuiList> _onScroll = new();

    private readonly List<Item> _itemList = [];
    /// <summary>
    /// Null until Start has run, which tells OnDestroy whether there is a listener to remove.
    /// </summary>
    private Action<Vector2>? _valueListener;

    public ScrollRect scrollRectComponent => Find<ScrollRect>("View") ?? throw Missing("View");

    public RectTransform viewportComponent => Find<RectTransform>("View/Viewport") ?? throw Missing("View/Viewport");

    public RectTransform contentComponent => Find<RectTransform>("View/Viewport/Content") ?? throw Missing("View/Viewport/Content");

    public GridLayoutGroup? layoutGridComponent => Find<GridLayoutGroup>("View/Viewport/Content");

    public HorizontalLayoutGroup? layoutHorizontalComponent => Find<HorizontalLayoutGroup>("View/Viewport/Content");

    public VerticalLayoutGroup? layoutVerticalComponent => Find<VerticalLayoutGroup>("View/Viewport/Content");

    public ContentSizeFitter? sizeFilterComponent => Find<ContentSizeFitter>("View/Viewport/Content");

    public RectTransform? itemObject
    {
        get => _itemObject;
        set
        {
            // Must be assigned before the rebuild, because the Item constructor copies this field
            // and RefreshItem takes the base name from it.
            _itemObject = value;
            RemoveItem(0, -1);
            AppendItem(0, _count);
            scrollPos = new Vector2(1, 0);
        }
    }

    public int count
    {
        get => _itemList.Count;
        set
        {
            // Kept even when no template is set yet: AppendItem then adds nothing, and the
            // itemObject setter later builds this many.
            _count = value;
            // Existing items are disposed even if the number is unchanged, so Item references held
            // from before the assignment are dead afterwards.
            RemoveItem(0, -1);
            AppendItem(0, _count);
        }
    }

    /// <summary>Items per line: the grid's constraint count, 1 for a horizontal or vertical layout, else 0.</summary>
    public int countLine => layoutGridComponent is { } grid ? grid.ConstraintCount
        : layoutHorizontalComponent is not null || layoutVerticalComponent is not null ? 1 : 0;

    public Vector2 itemSize => layoutGridComponent is { } grid ? grid.CellSize : _itemObject?.SizeDelta ?? Vector2.Zero;

    public Vector2 itemSpace => layoutGridComponent is { } grid ? grid.Spacing : Vector2.Zero;

    public Vector2 scrollPos
    {
        get => scrollRectComponent.NormalizedPosition;
        set => scrollRectComponent.NormalizedPosition = value;
    }

    /// <summary>
    /// Scrolls so that item number <paramref name="value"/> comes into view. Heights and widths are the
    /// rectangles' own (a stretched viewport's size delta is no size), and the position stays within 0..1.
    /// </summary>
    public float scrollTo
    {
        set
        {
            int line = countLine;
            // With three items per line, number 7 is in row 2, counted from 0. Without a known
            // line size the row is 0, which also avoids dividing by zero.
            int row = line > 0 ? (int)MathF.Floor(value / line) : 0;
            GridLayoutGroup? grid = layoutGridComponent;
            Vector2 content = contentComponent.Rect.Size, viewport = viewportComponent.Rect.Size;
            if (layoutVerticalComponent is not null || grid is { Constraint: GridConstraint.FixedColumnCount })
            {
                float range = content.Y - viewport.Y;
                // Vertically 1 is the top and 0 the bottom; the top stays chosen when the content
                // fits the viewport or the row already shows there.
                float y = 1;
                if (range > 0)
                {
                    // How far the row's lower edge lies below the viewport when scrolled to the
                    // top. With items 100 high, spacing 10, row 2 and a viewport of 250 this is
                    // 100 + 220 - 250 = 70; with content 430 high the range is 180 and the
                    // position becomes 1 - 70 / 180, about 0.61, which puts the row at the
                    // viewport's lower edge.
                    float bottom = itemSize.Y + ((itemSize.Y + itemSpace.Y) * row) - viewport.Y;
                    if (bottom > 0)
                    {
                        y = Math.Clamp(1 - (bottom / range), 0f, 1f);
                    }
                }

                scrollPos = new Vector2(scrollPos.X, y);
            }

            if (layoutHorizontalComponent is not null || grid is { Constraint: GridConstraint.FixedRowCount })
            {
                float range = content.X - viewport.X;
                // Horizontally 0 is the left end, so the fraction below is used directly instead
                // of being subtracted from 1.
                float x = 0;
                if (range > 0)
                {
                    float right = itemSize.X + ((itemSize.X + itemSpace.X) * row) - viewport.X;
                    if (right > 0)
                    {
                        x = Math.Clamp(right / range, 0f, 1f);
                    }
                }

                scrollPos = new Vector2(x, scrollPos.Y);
            }
        }
    }

    /// <summary>Fired with the list when its scroll view moves.</summary>
    public GuiAction<GuiList> onScroll
    {
        get => _onScroll;
        set => _onScroll = value;
    }

    /// <summary>
    /// Inserts copies before position index_; a negative index means the end, and an index equal to
    /// the count is allowed. Returns false, with nothing added, when the number is not positive,
    /// the template is missing or the index lies past the end.
    /// </summary>
    public bool AppendItem(int index_, int number_)
    {
        if (number_ <= 0 || _itemObject is null)
        {
            return false;
        }

        int c = count;
        if (index_ < 0)
        {
            index_ = c;
        }

        if (index_ > c)
        {
            return false;
        }

        for (int k = 0; k < number_; k++)
        {
            var item = new Item(this);
            foreach (GuiEvent e in Events(item))
            {
                // Subscribed on each copy's own events, so RemoveItem has to undo the same three
                // handlers.
                e.onEventDrag += OnItemDrag;
                e.onEventDragSet += OnItemDragSet;
                e.onEventDragEnd += OnItemDragEnd;
            }

            _itemList.Insert(index_ + k, item);
        }

        RefreshItem();
        return true;
    }

    /// <summary>
    /// A negative number means everything from index_ on: with 5 items, (3, -1) removes 2. A range
    /// that runs past the end is refused whole rather than shortened, and an empty list gives
    /// false.
    /// </summary>
    public bool RemoveItem(int index_, int number_)
    {
        if (index_ < 0 || index_ >= count)
        {
            return false;
        }

        if (number_ < 0)
        {
            number_ = count - index_;
        }

        if (index_ + number_ > count)
        {
            return false;
        }

        for (int i = index_; i < index_ + number_; i++)
        {
            Item item = _itemList[i];
            // The handlers come off before Dispose, which clears the item's object; after that
            // Events would find nothing to unsubscribe.
            foreach (GuiEvent e in Events(item))
            {
                e.onEventDrag -= OnItemDrag;
                e.onEventDragSet -= OnItemDragSet;
                e.onEventDragEnd -= OnItemDragEnd;
            }

            item.Dispose();
        }

        _itemList.RemoveRange(index_, number_);
        RefreshItem();
        return true;
    }

    public Item? GetItem(int index_) => index_ >= 0 && index_ < count ? _itemList[index_] : null;

    /// <summary>
    /// Matches only the root object of an item; for an object inside an item use FindItemIndex.
    /// </summary>
    public Item? GetItem(SceneObject go_) => _itemList.Find(i => i.go == go_);

    public int GetItemIndex(SceneObject go_) => _itemList.FindIndex(i => i.go == go_);

    public int GetItemIndex(Predicate<Item> match_) => _itemList.FindIndex(match_);

    /// <summary>The position of the item that is <paramref name="go_"/> or holds it in its active subtree, -1 when none.</summary>
    public int FindItemIndex(SceneObject go_)
    {
        foreach (Item item in _itemList)
        {
            // The root is compared first, so the subtree is searched only when the root itself is
            // not the object.
            if (item.go is { } root && (root == go_ || root.GetComponentsInChildren<Transform>().Any(t => t.SceneObject == go_)))
            {
                return item.index;
            }
        }

        return -1;
    }

    /// <summary>Names the item objects by position and puts them in that sibling order.</summary>
    public void RefreshItem()
    {
        string name = _itemObject?.SceneObject.Name ?? "Item";
        for (int i = 0; i < _itemList.Count; i++)
        {
            if (_itemList[i].go is { } go)
            {
                go.Name = $"{name}_{i}";
                // Going upwards matters: positions below i are already settled, so moving this
                // object to i does not disturb them.
                go.Transform.SetSiblingIndex(i);
            }
        }
    }

    public void OnItemDragSet(GuiEvent event_, PointerEventData data_)
    {
        // GuiEvent decides whether it claims the drag before it calls this relay, so the check
        // already sees a claim made by this very drag.
        if (!event_.isDragObject)
        {
            scrollRectComponent.OnBeginDrag(data_);
        }
    }

    public void OnItemDrag(GuiEvent event_, PointerEventData data_)
    {
        if (!event_.isDragObject)
        {
            scrollRectComponent.OnDrag(data_);
        }
    }

    public void OnItemDragEnd(GuiEvent event_, PointerEventData data_)
    {
        // GuiEvent gives up ownership only after this relay, so a drag the item still owns is not
        // mistaken here for one that the scroll view should end.
        if (!event_.isDragObject)
        {
            scrollRectComponent.OnEndDrag(data_);
        }
    }

    /// <summary>The scroll view moved: the list's scroll action fires.</summary>
    public void OnValueChanged(Vector2 position_) => _onScroll.Invoke(this);

    protected override void Start()
    {
        base.Start();
        _valueListener = OnValueChanged;
        scrollRectComponent.OnValueChanged.AddListener(_valueListener);
        RefreshItem();
    }

    protected override void OnDestroy()
    {
        // Uses Find rather than scrollRectComponent, which would throw if the view is already gone
        // during teardown.
        if (_valueListener is not null && Find<ScrollRect>("View") is { } scroll)
        {
            scroll.OnValueChanged.RemoveListener(_valueListener);
        }

        RemoveItem(0, -1);
        base.OnDestroy();
    }

    /// <summary>
    /// Yields an empty sequence for an item whose object is null, so callers can loop without a
    /// check.
    /// </summary>
    private static IEnumerable<GuiEvent> Events(Item item) => item.go?.GetComponentsInChildren<GuiEvent>() ?? [];

    /// <summary>
    /// Gives null both when the path does not exist and when the object there lacks the component;
    /// the required properties turn that into an exception.
    /// </summary>
    private T? Find<T>(string path)
        where T : class => Transform.Find(path)?.SceneObject.GetComponent<T>();

    private InvalidOperationException Missing(string path) => new($"the list '{SceneObject.Name}' has no '{path}'");

    /// <summary>One item: its copy of the template in the list.</summary>
    public class Item
    {
        private NativeComponentReference? _componentRefInNative;
        private LuaComponentReference? _componentRefInLua;

        /// <summary>
        /// Needs the list's template to be set, which AppendItem checks first. The new item is not
        /// in the list yet, so its index is -1 until AppendItem inserts it.
        /// </summary>
        public Item(GuiList list_)
        {
            ArgumentNullException.ThrowIfNull(list_);
            list = list_;
            go = EngineObject.Instantiate(list_._itemObject!.SceneObject);
            go.Transform.SetParent(list_.contentComponent, worldPositionStays: false);
            // The template may be inactive in the scene, and its copy would start out the same.
            go.SetActive(true);

            // Every UI component carries the record, inactive ones too, so none keeps a stale one later.
            foreach (UIBehaviour component in go.GetComponentsInChildren<UIBehaviour>(includeInactive: true))
            {
                ExtUIBehaviour.SetUserData(component, this);
            }
        }

        public GuiList? list { get; set; }

        public SceneObject? go { get; set; }

        /// <summary>
        /// Searched afresh on each read, so it follows insertions and removals before this item;
        /// after Dispose it is -1.
        /// </summary>
        public int index => list?._itemList.IndexOf(this) ?? -1;

        /// <summary>The item's named references, made once, as if the item had the template's name.</summary>
        public NativeComponentReference? refInNative
        {
            get
            {
                if (_componentRefInNative is null && go is { } root && list?._itemObject is { } template)
                {
                    // RefreshItem has named the copy, say, Row_3; it is called Row just while the
                    // references are created and then gets its own name back.
                    string own = root.Name;
                    root.Name = template.SceneObject.Name;
                    _componentRefInNative = NativeComponentReference.Create(root);
                    root.Name = own;
                }

                return _componentRefInNative;
            }
        }

        /// <summary>
        /// Created on first read and kept until Dispose; afterwards go is null, so reading it gives
        /// null and creates nothing.
        /// </summary>
        public LuaComponentReference? refInLua => _componentRefInLua ??= go is { } root ? LuaComponentReference.Create(root) : null;

        /// <summary>
        /// A second call does nothing more, since the references, object and list are null by then.
        /// </summary>
        public void Dispose()
        {
            _componentRefInNative?.Dispose();
            _componentRefInLua?.Dispose();
            _componentRefInNative = null;
            _componentRefInLua = null;
            if (go is { } root)
            {
                // The records are cleared while the components still exist, so a component
                // reference held elsewhere no longer leads to this item.
                foreach (UIBehaviour component in root.GetComponentsInChildren<UIBehaviour>(includeInactive: true))
                {
                    ExtUIBehaviour.SetUserData(component, null);
                }

                // Destroyed at once rather than later, so the removed copy takes up no sibling
                // position when RefreshItem runs next.
                EngineObject.DestroyImmediate(root);
                go = null;
            }

            list = null;
        }
    }
}
