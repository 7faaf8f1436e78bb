namespace MergeLane.Engine.UI;

/// <summary>Base of everything drawn: colour, pointer blocking, material.</summary>
public abstract class Graphic : Behaviour
{
    public Color Color = Color.White;
    /// <summary>When true the element catches pointer input (raycasts stop here).</summary>
    public bool RaycastTarget = true;
    /// <summary>Draw in grey (the "grey material").</summary>
    public bool Gray;

    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }

    /// <summary>Alpha including every enclosing <see cref="CanvasGroup"/>.</summary>
    public float EffectiveAlpha
    {
        get
        {
            var a = Color.A;
            for (var t = Transform; t != null; t = t.Parent)
                foreach (var c in t.GameObject.Components)
                    if (c is CanvasGroup g && !c.IsDestroyed) a *= g.Alpha;
            return a;
        }
    }
}

public enum ImageType { Simple = 0, Sliced = 1, Tiled = 2, Filled = 3 }
public enum FillMethod { Horizontal = 0, Vertical = 1, Radial90 = 2, Radial180 = 3, Radial360 = 4 }

/// <summary>A sprite drawn into the rectangle.</summary>
public sealed class Image : Graphic
{
    private Sprite? _sprite;
    public ImageType Type = ImageType.Simple;
    public FillMethod FillMethod = FillMethod.Horizontal;
    /// <summary>0..1, for <see cref="ImageType.Filled"/>.</summary>
    public float FillAmount = 1f;
    /// <summary>Fill origin: 0 = left/bottom, 1 = right/top (Horizontal/Vertical).</summary>
    public int FillOrigin;
    public bool FillClockwise = true;
    public bool PreserveAspect;

    public Sprite? Sprite
    {
        get => _sprite;
        set => _sprite = value;
    }

    /// <summary>Sets the sprite by name from the loaded atlases (logs and clears when missing).</summary>
    public string SpriteName
    {
        get => _sprite?.Name ?? "";
        set => _sprite = Assets.GetSprite(value);
    }

    /// <summary>Sizes the rectangle to the sprite's pixel size.</summary>
    public void SetNativeSize()
    {
        if (_sprite == null) return;
        Transform.Size = new Vector2(_sprite.Width, _sprite.Height);
    }
}

public enum TextAnchor
{
    UpperLeft = 0, UpperCenter = 1, UpperRight = 2,
    MiddleLeft = 3, MiddleCenter = 4, MiddleRight = 5,
    LowerLeft = 6, LowerCenter = 7, LowerRight = 8,
}

/// <summary>A text label drawn with the shipped font.</summary>
public sealed class Text : Graphic
{
    public string Value = "";
    public int FontSize = 28;
    public TextAnchor Alignment = TextAnchor.MiddleCenter;
    /// <summary>Wrap at the rectangle's width (otherwise one line that may overflow).</summary>
    public bool Wrap = true;
    public bool Bold;
    /// <summary>Outline colour (alpha 0 = no outline).</summary>
    public Color OutlineColor = Color.Clear;
    public float LineSpacing = 1f;
    /// <summary>Shrink the font down to this size when the text does not fit (0 = never).</summary>
    public int MinFontSize;

    public Text() { RaycastTarget = false; }

    /// <summary>The shown string (same as <see cref="Value"/>).</summary>
    public string text { get => Value; set => Value = value ?? ""; }

    /// <summary>Width and height the text needs at its font size (measured by the host's font).</summary>
    public Vector2 PreferredSize => TextLayout.Measure(Value, FontSize, Wrap ? Transform.Width : float.PositiveInfinity, LineSpacing);
}

/// <summary>Multiplies the alpha of everything below and can block pointer input for the subtree.</summary>
public sealed class CanvasGroup : Behaviour
{
    public float Alpha = 1f;
    public bool Interactable = true;
    public bool BlocksRaycasts = true;
}

/// <summary>Clips the drawing and the pointer hits of its children to its rectangle.</summary>
public sealed class RectMask : Behaviour
{
    /// <summary>Draw the own image (if any) under the children.</summary>
    public bool ShowMaskGraphic = true;
}
