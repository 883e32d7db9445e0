/*
 * Turns the canvases into screen rectangles and sorted draw layers each frame. LateUpdate empties
 * the layer and text lists, walks the object tree under each active top-level canvas with LayOut,
 * then sorts the layers, rebuilds queued fonts and wraps the collected texts. The walk appends
 * graphics to their layer's Elements, parents before children; Render reads that list forwards and
 * HitTest backwards. Both skip a layer whose LayoutFrame differs from _layoutFrame.
 */
using System.Numerics;

namespace Cobble.UI;

public sealed partial class UiSystem
{
    /// <summary>What a subtree inherits from above while it is laid out.</summary>
    private struct LayoutContext
    {
        public Canvas Layer;
        public float CanvasScale;
        public Vector2 InheritedScale;
        public float Alpha;
        public bool Interactable;
        public bool BlocksPointer;
        public UiSelectable? Control;
    }

    /// <summary>Lays out every canvas, rebuilds fonts that gained characters and re-wraps changed texts.</summary>
    internal void LateUpdate()
    {
        _layoutFrame++;
        _layers.Clear();
        _texts.Clear();
        var g = _engine.Graphics;
        var screen = new RectF(0, 0, g.Width, g.Height);

        for (var i = 0; i < _canvases.Count; i++) _canvases[i].IsTopLevel = !HasCanvasAbove(_canvases[i]);
        for (var i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            // Nested canvases are skipped here because the walk from the canvas above reaches
            // them.
            if (!canvas.IsTopLevel || !canvas.IsActiveAndEnabled) continue;
            canvas.ScaleFactor = canvas.ComputeScaleFactor(screen.Width, screen.Height);
            canvas.ScreenRect = screen;
            BeginLayer(canvas);
            var context = new LayoutContext
            {
                Layer = canvas,
                CanvasScale = canvas.ScaleFactor,
                InheritedScale = Vector2.One,
                Alpha = 1f,
                Interactable = true,
                BlocksPointer = true,
            };
            LayOut(canvas.Owner, screen, context, isTopCanvas: true);
        }
        SortLayers();

        // Once per frame at most, before anything is measured or drawn.
        for (var i = 0; i < _fontsToRebuild.Count; i++) _fontsToRebuild[i].Rebuild();
        _fontsToRebuild.Clear();
        // Wrapping waits for the rebuilds because UpdateLines takes its font handle and Generation
        // from the font.
        for (var i = 0; i < _texts.Count; i++)
        {
            var text = _texts[i];
            text.UpdateLines(g, text.Font ?? DefaultFont);
        }
    }

    /// <summary>
    /// The context is a struct passed by value, so changes made here reach this object's
    /// descendants but not its siblings.
    /// </summary>
    private void LayOut(SceneObject obj, in RectF parentRect, LayoutContext context, bool isTopCanvas)
    {
        if (!obj.ActiveInHierarchy || obj.IsDestroyed) return;
        var components = obj.Components;
        UiRect? box = null;
        Canvas? canvas = null;
        UiSelectable? control = null;
        // Components are gathered before any graphic is handled, so a CanvasGroup applies even to
        // graphics listed ahead of it. The first UiRect and the first enabled control win.
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case { IsDestroyed: true }:
                    break;
                case UiRect r:
                    box ??= r;
                    break;
                case Canvas c:
                    // A disabled nested canvas hides what it holds.
                    if (!c.Enabled) return;
                    canvas = c;
                    break;
                case CanvasGroup group when group.Enabled:
                    // Nested groups combine: alpha 0.5 inside 0.5 gives 0.25, and a flag turned
                    // off above cannot be turned on again below.
                    context.Alpha *= group.Alpha;
                    context.Interactable &= group.Interactable;
                    context.BlocksPointer &= group.BlocksPointer;
                    break;
                case UiSelectable s when s.Enabled:
                    control ??= s;
                    break;
            }
        }

        var rect = parentRect;
        if (box != null && !isTopCanvas)
        {
            // The box is computed before its own LocalScale joins the context, so that scale
            // affects its graphics' PixelScale and its descendants. With CanvasScale 2 and
            // LocalScale 0.5, ComputeRect gets 2 and the children get 1.
            rect = box.ComputeRect(parentRect, context.CanvasScale * context.InheritedScale);
            var scale = box.Transform.LocalScale;
            context.InheritedScale *= new Vector2(scale.X, scale.Y);
        }
        if (box != null) box.ScreenRect = rect;

        if (canvas != null && !isTopCanvas)
        {
            canvas.ScaleFactor = context.CanvasScale;
            canvas.ScreenRect = rect;
            // Without OverrideSorting, the graphics below stay in the enclosing layer and draw in
            // tree order.
            if (canvas.OverrideSorting)
            {
                BeginLayer(canvas);
                context.Layer = canvas;
            }
        }

        if (control != null)
        {
            control.GroupInteractable = context.Interactable;
            control.LayoutRect = rect;
            // Runs before the graphics and children are visited, so a slider's new anchors on
            // descendant rects, or a toggle's checkmark state, count in this same pass.
            control.OnLayout();
            context.Control = control;
        }

        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not UiGraphic graphic || !graphic.IsActiveAndEnabled) continue;
            graphic.ScreenRect = rect;
            graphic.GroupAlpha = context.Alpha;
            graphic.PixelScale = context.CanvasScale * context.InheritedScale.Y;
            graphic.Control = context.Control;
            graphic.GroupInteractable = context.Interactable;
            graphic.GroupBlocksPointer = context.BlocksPointer;
            context.Layer.Elements.Add(graphic);
            // Needs PixelScale already set, since RegisterGlyphs derives the pixel size from it:
            // FontSize 24 at scale 1.5 gives 36.
            if (graphic is UiText text) PrepareText(text);
        }

        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++) LayOut(children[i].Owner, rect, context, isTopCanvas: false);
    }

    private void PrepareText(UiText text)
    {
        var font = text.Font ?? DefaultFont;
        text.RegisterGlyphs(font);
        if (font != null && font.NeedsRebuild && !_fontsToRebuild.Contains(font)) _fontsToRebuild.Add(font);
        _texts.Add(text);
    }

    private void BeginLayer(Canvas canvas)
    {
        canvas.Elements.Clear();
        canvas.LayoutFrame = _layoutFrame;
        _layers.Add(canvas);
    }

    private static bool HasCanvasAbove(Canvas canvas)
    {
        // Starts at the parent, so a canvas never counts itself.
        for (var o = canvas.Owner.Parent; o != null; o = o.Parent)
        {
            var components = o.Components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is Canvas c && c.IsActiveAndEnabled) return true;
        }
        return false;
    }

    /// <summary>Ascending sorting order, ties by creation; insertion sort is stable and allocates nothing.</summary>
    private void SortLayers()
    {
        for (var i = 1; i < _layers.Count; i++)
        {
            var item = _layers[i];
            var j = i - 1;
            while (j >= 0 && DrawsAfter(_layers[j], item))
            {
                _layers[j + 1] = _layers[j];
                j--;
            }
            _layers[j + 1] = item;
        }
    }

    /// <summary>
    /// Strict comparisons leave equal items in place. Sorting orders 0, 10, 0 with creation indexes
    /// 1, 2, 3 end up as 1, 3, 2.
    /// </summary>
    private static bool DrawsAfter(Canvas a, Canvas b) =>
        a.SortingOrder != b.SortingOrder ? a.SortingOrder > b.SortingOrder : a.CreationIndex > b.CreationIndex;
}
