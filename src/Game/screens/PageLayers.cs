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

    /// <summary>Keeps the pages from <paramref name="page"/> − around to + around that the pager has, drops
    /// the others (and a second copy of any page), and starts the build of each missing one on the pager.</summary>
    internal static void KeepPagesAround(Pager pager, int page)
    {
        var pages = pager.pages;
        var wanted = new List<int>();
        for (int i = page - pager.pagesAround; i <= page + pager.pagesAround; i++)
            if (i >= 0 && i < pager.pageCount) wanted.Add(i);
        var present = new bool[wanted.Count];
        foreach (var obj in pages.ToList())
        {
            int idx = obj.Alive() ? wanted.FindIndex(w => PageName(w) == obj.Name) : -1;
            if (idx >= 0 && !present[idx])
            {
                present[idx] = true;
                continue;
            }
            DestroyPage(obj, pager.overlayContent);
            pages.Remove(obj);
        }
        for (int i = 0; i < wanted.Count; i++)
            if (!present[i]) pager.StartCoroutine(pager.CreatePage(wanted[i]));
    }

    /// <summary>One layer of a page: the template's copy in the container, at the position given and
    /// the pager's page size, named after the page; the content layer's copy joins the pager's pages.</summary>
    static GameObject? BuildLayer(Pager pager, GameObject? container, int layer, int page, Vector2 position)
    {
        if (pager.pageTemplate == null || !container.Alive()) return null;
        var inst = EngineObject.Instantiate(pager.pageTemplate);
        inst.Transform.SetParent(container.Transform, false);
        if (inst.Transform is RectTransform rt)
        {
            rt.AnchoredPosition = position;
            rt.SizeDelta = new Vector2(pager.pageWidth, pager.pageHeight);
        }
        inst.Name = PageName(page);
        if (layer == 0) pager.pages.Add(inst);
        return inst;
    }

    /// <summary>The build routine of one page, not started: each layer in its own frame, then, when the
    /// content layer was made, the page callback and one more frame.</summary>
    internal static IEnumerator BuildPage(Pager pager, int page, Vector2 position)
    {
        var layers = new[] { pager.content, pager.overlayContent };
        int layerCount = pager.overlayContent != null ? 2 : 1;
        var instances = new GameObject?[2];
        GameObject? last = null;
        for (int i = 0; i < layerCount; i++)
        {
            if (i > 0) DropLoading(last, pager.loadingDelay);
            last = BuildLayer(pager, layers[i], i, page, position);
            instances[i] = last;
            yield return null;
        }
        DropLoading(last, pager.loadingDelay);
        if (instances[0].Alive())
        {
            pager.onPageCreated(page, instances);
            yield return null;
        }
    }

    static void DropLoading(GameObject? layer, float delay)
    {
        if (layer.Alive() && FindChild(layer, "Loading") is { } loading) EngineObject.Destroy(loading, delay);
    }
}
