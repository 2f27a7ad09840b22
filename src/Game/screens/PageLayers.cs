using System.Collections;
using System.Globalization;
using System.Numerics;
using Tolva.Engine;

namespace Tolva.Game.Screens;

/// <summary>How a pager keeps its pages, whatever its axis: only the pages around the one in view
/// exist, each made from the page template in one or two layers (the content and an optional overlay
/// over it), one layer a frame, each layer's "Loading" child dropped once the next layer is in.</summary>
internal static class PageLayers
{
    internal static string PageName(int p) => p.ToString(CultureInfo.InvariantCulture);

    internal static GameObject? FindChild(GameObject parent, string name)
    {
        var t = parent.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var c = t.GetChild(i).GameObject;
            if (c.Alive() && c.Name == name) return c;
        }
        return null;
    }

    /// <summary>Destroys a page and its twin in the overlay.</summary>
    internal static void DestroyPage(GameObject page, GameObject? overlay)
    {
        if (overlay.Alive() && page.Alive() && FindChild(overlay, page.Name) is { } twin) EngineObject.Destroy(twin);
        EngineObject.Destroy(page);
    }

    /// <summary>Keeps the pages from <paramref name="page"/> − around to + around that the list has, drops
    /// the others (and a second copy of any page), and starts the build of each missing one on the owner.</summary>
    internal static void KeepPagesAround(Component owner, List<GameObject> pages, GameObject? overlay, int page, int around,
        int pageCount, Func<int, IEnumerator> createPage)
    {
        var wanted = new List<int>();
        for (int i = page - around; i <= page + around; i++)
            if (i >= 0 && i < pageCount) wanted.Add(i);
        var present = new bool[wanted.Count];
        foreach (var obj in pages.ToList())
        {
            int idx = obj.Alive() ? wanted.FindIndex(w => PageName(w) == obj.Name) : -1;
            if (idx >= 0 && !present[idx])
            {
                present[idx] = true;
                continue;
            }
            DestroyPage(obj, overlay);
            pages.Remove(obj);
        }
        for (int i = 0; i < wanted.Count; i++)
            if (!present[i]) owner.StartCoroutine(createPage(wanted[i]));
    }

    /// <summary>One layer of a page: the template's copy in the container, at the position and size
    /// given, named after the page; the content layer's copy joins the list's pages.</summary>
    internal static GameObject? BuildLayer(GameObject? template, GameObject? container, List<GameObject> pages, int layer, int page,
        Vector2 position, Vector2 size)
    {
        if (template == null || !container.Alive()) return null;
        var inst = EngineObject.Instantiate(template);
        inst.Transform.SetParent(container.Transform, false);
        if (inst.Transform is RectTransform rt)
        {
            rt.AnchoredPosition = position;
            rt.SizeDelta = size;
        }
        inst.Name = PageName(page);
        if (layer == 0) pages.Add(inst);
        return inst;
    }

    /// <summary>The build routine of one page, not started: each layer in its own frame, then, when the
    /// content layer was made, the page callback and one more frame.</summary>
    internal static IEnumerator BuildPage(int page, GameObject? content, GameObject? overlay, Func<int, GameObject?, GameObject?> buildLayer,
        Func<float> loadingDelay, Func<Action<int, GameObject?[]>> pageCreated)
    {
        var layers = new[] { content, overlay };
        int layerCount = overlay != null ? 2 : 1;
        var instances = new GameObject?[2];
        GameObject? last = null;
        for (int i = 0; i < layerCount; i++)
        {
            if (i > 0) DropLoading(last, loadingDelay());
            last = buildLayer(i, layers[i]);
            instances[i] = last;
            yield return null;
        }
        DropLoading(last, loadingDelay());
        if (instances[0].Alive())
        {
            pageCreated()(page, instances);
            yield return null;
        }
    }

    static void DropLoading(GameObject? layer, float delay)
    {
        if (layer.Alive() && FindChild(layer, "Loading") is { } loading) EngineObject.Destroy(loading, delay);
    }
}
