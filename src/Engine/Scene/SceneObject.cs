using System.Globalization;
using System.Text;

namespace Fletch.Engine;

/// <summary>
/// An object of the scene or of a template: a name, tag, layer and active flag, a node that
/// places it, and its components. It is active in the hierarchy when it and every parent are
/// active; only then it gets frames, physics contacts and drawing.
/// </summary>
public sealed class SceneObject
{
    string nameText;
    // A name made of a text and a number (SetName) is written out only when it is first read.
    string namePrefix;
    float nameNumber;
    bool numbered;

    public string name
    {
        get
        {
            if (numbered)
            {
                nameText = namePrefix + nameNumber.ToString(CultureInfo.InvariantCulture);
                numbered = false;
                namePrefix = null;
            }
            return nameText;
        }
        set
        {
            nameText = value;
            numbered = false;
            namePrefix = null;
        }
    }

    public string tag = "Untagged";
    int layerNumber;

    /// <summary>The object's layer (0 … 31), for the physics world's queries by layer; the world hears of a change.</summary>
    public int layer
    {
        get => layerNumber;
        set
        {
            if (layerNumber == value) return;
            layerNumber = value;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is Physics.Collider { slot: >= 0 } c) scene.physics.LayerChanged(c);
        }
    }

    internal bool activeSelf = true;
    internal bool activeInHierarchy;
    internal bool destroyed;
    /// <summary>True while the object is in its scene's list of roots; the scene keeps it, so no check searches that list.</summary>
    internal bool isRoot;
    internal int rootSlot;       // its place in the scene's list of roots while it is a root
    internal bool destroyQueued; // waiting for the end of the frame to be destroyed
    internal readonly List<Component> components = new();

    /// <summary>The template this object's tree was copied from (through any copies between); null for the level's own objects.</summary>
    internal SceneObject template;

    /// <summary>The scene this object lives in; for a template, the scene whose library holds it.</summary>
    public Scene scene { get; internal set; }

    /// <summary>True for template objects, which never run or draw.</summary>
    public bool isTemplate { get; internal set; }

    public Node node { get; }

    internal int RootIndex => scene == null ? -1 : scene.RootIndexOf(this);

    internal SceneObject(string name, Scene scene, bool isTemplate)
    {
        this.name = name;
        this.scene = scene;
        this.isTemplate = isTemplate;
        node = new Node(this);
    }

    /// <summary>
    /// Names the object <paramref name="prefix"/> followed by <paramref name="number"/> as the
    /// invariant culture writes it ("Board12.5"); the text is made only when the name is first
    /// read, so naming a copy in the middle of play costs nothing until a message needs it.
    /// </summary>
    public void SetName(string prefix, float number)
    {
        nameText = null;
        namePrefix = prefix;
        nameNumber = number;
        numbered = true;
    }

    /// <summary>Gives this object the name of <paramref name="other"/>, written out or not, as it stands.</summary>
    internal void CopyNameOf(SceneObject other)
    {
        nameText = other.nameText;
        namePrefix = other.namePrefix;
        nameNumber = other.nameNumber;
        numbered = other.numbered;
    }

    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeInHierarchy;
    public bool isDestroyed => destroyed;

    public SceneObject parent => node.parentNode?.sceneObject;

    public IReadOnlyList<Component> Components => components;

    /// <summary>Slash-separated names from the root, for messages.</summary>
    public string path
    {
        get
        {
            var sb = new StringBuilder();
            Append(this, sb);
            return sb.ToString();

            static void Append(SceneObject o, StringBuilder sb)
            {
                if (o.parent != null) { Append(o.parent, sb); sb.Append('/'); }
                sb.Append(o.name);
            }
        }
    }

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        activeSelf = value;
        scene?.RefreshActive(this);
    }

    public bool CompareTag(string t) => tag == t;

    public T GetComponent<T>() where T : class
    {
        foreach (var c in components) if (c is T t) return t;
        return null;
    }

    public Component GetComponent(Type type)
    {
        foreach (var c in components) if (type.IsInstanceOfType(c)) return c;
        return null;
    }

    public T GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy && !isTemplate) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in node.Children)
        {
            var o = child.sceneObject;
            if (!includeInactive && !o.activeSelf) continue;
            var found = o.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeSelf) return;
        foreach (var c in components) if (c is T t) results.Add(t);
        foreach (var child in node.Children) child.sceneObject.GetComponentsInChildren(results, includeInactive);
    }

    public T GetComponentInParent<T>() where T : class
    {
        for (var o = this; o != null; o = o.parent)
        {
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Finds a descendant by a slash-separated path of names, relative to this object.</summary>
    public SceneObject Find(string relativePath)
    {
        var current = this;
        foreach (var part in relativePath.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            if (part == ".") continue;
            if (part == "..") { current = current.parent; if (current == null) return null; continue; }
            SceneObject next = null;
            foreach (var child in current.node.Children)
                if (child.sceneObject.name == part) { next = child.sceneObject; break; }
            if (next == null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>Adds a component. In a running scene its creation hook runs at once when active.</summary>
    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component c)
    {
        c.Bind(this);
        components.Add(c);
        scene?.OnComponentAdded(c);
        return c;
    }

    internal void OnParentChanged() => scene?.Reparented(this);

    public override string ToString() => path;
}
