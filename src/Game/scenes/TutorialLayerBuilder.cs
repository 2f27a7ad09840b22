using System.Numerics;
using Tolva.Engine;
using Tolva.Game.Content;
using Tolva.Game.Gameplay;

namespace Tolva.Game.Scenes;

/// <summary>The tutorial's finger (on the tutorial overlay) and its marker ring (in the board's frame,
/// beside the board root, whose children go at every level start).</summary>
public static class TutorialLayerBuilder
{
    public static readonly Vector2 FingerSize = new(110, 110);
    public static readonly Color MarkerColor = new(1f, 0.85f, 0.2f, 0.9f);
    /// <summary>Ring diameter as a share of a stone's.</summary>
    public const float MarkerWidth = 1.5f;

    public static void Build(GameObject tutorialPanel, BoardParts board)
    {
        var finger = SceneKit.Rect("TutorialFinger", tutorialPanel.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, FingerSize);
        // The fingertip, not the middle of the hand, sits on the point the finger shows.
        finger.Pivot = UiArt.FingerTip;
        var fingerImage = SceneKit.Image(finger, Color.White);
        fingerImage.Sprite = Resources.Load<Sprite>(ContentRegistry.FingerPath) ?? UiArt.Finger();
        fingerImage.RaycastTarget = false;
        finger.GameObject.AddComponent<FingerAnimation>();
        finger.GameObject.SetActive(false);

        var marker = new GameObject("TutorialMarker");
        marker.Transform.SetParent(board.BoardParent.Transform, false);
        marker.Transform.LocalScale = new Vector3(BoardTuning.StoneScale * MarkerWidth, 0.1f, BoardTuning.StoneScale * MarkerWidth);
        var renderer = marker.AddComponent<MeshRenderer>();
        renderer.Mesh = Mesh.Cylinder;
        renderer.SharedMaterial = new Material { Name = "TutorialMarker", Color = MarkerColor };
        marker.SetActive(false);

        var pc = board.Controller;
        pc.tutorialFinger = finger.GameObject;
        pc.tutorialMarker = marker;
    }
}
