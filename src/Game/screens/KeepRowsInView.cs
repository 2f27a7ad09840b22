using Tolva.Engine;

namespace Tolva.Game.Screens;

/// <summary>Hides the rows of a paged list that do not lie wholly inside the list's view, after the list
/// has moved in the frame, so rows of the pages kept around the view never show outside it.</summary>
public sealed class KeepRowsInView : Component
{
    public TolvaPanelMaker? view;

    protected override void LateUpdate()
    {
        if (!view.Alive() || view.panelRoot?.Transform is not RectTransform frame) return;
        var (min, max) = frame.GetCanvasBounds();
        foreach (var page in view.pages)
        {
            if (!page.Alive()) continue;
            var t = page.Transform;
            for (int i = 0; i < t.ChildCount; i++)
            {
                var row = t.GetChild(i).GameObject;
                if (row.Transform is not RectTransform r) continue;
                var (rmin, rmax) = r.GetCanvasBounds();
                bool inside = rmin.Y >= min.Y - 0.5f && rmax.Y <= max.Y + 0.5f;
                if (row.ActiveSelf != inside) row.SetActive(inside);
            }
        }
    }
}
