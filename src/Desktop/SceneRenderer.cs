using System.Runtime.CompilerServices;
using FontStashSharp;
using IdleAngel.Engine;
using IdleAngel.Engine.Animation;
using IdleAngel.Engine.UI;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Picture = IdleAngel.Desktop.Picture<Microsoft.Xna.Framework.Graphics.Texture2D>;
using RectF = IdleAngel.Engine.UI.RectF;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace IdleAngel.Desktop;

/// <summary>
/// Draws a scene into the window: the world's sprites through the scene camera (by sorting order),
/// then the UI tree in draw order. The fixed virtual canvas is scaled to fit the window and
/// letterboxed; text is rasterised at the window's scale so it stays crisp at any size.
/// Nothing here allocates per frame once textures, glyphs and label layouts are cached.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    private const int RoundTextureSize = 64;
    private const int RoundTextureRadius = 20;
    private const float BoxRadius = 12f;
    private static readonly XnaColor FieldColor = new(24, 28, 40);
    private static readonly XnaColor InputTextColor = new(30, 30, 36);
    private static readonly XnaColor PlaceholderColor = new(140, 140, 150);
    private static readonly XnaColor OutlineColor = new(0, 0, 0);
    private static readonly Rgba OwnColorMark = new(1, 2, 3, 4);

    private readonly GraphicsDevice _device;
    private readonly SpriteBatch _batch;
    private readonly Texture2D _white;
    private readonly Texture2D _round;
    private readonly TextureCache<Texture2D> _art;
    private readonly FontSystem _regular;
    private readonly FontSystem _bold;
    private readonly RasterizerState _scissor = new() { ScissorTestEnable = true, CullMode = CullMode.None };
    private readonly List<WorldItem> _world = new(256);
    private readonly Comparison<WorldItem> _worldOrder = static (a, b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Sequence.CompareTo(b.Sequence);
    private readonly Action<SceneObject> _collectWorld;
    private readonly Dictionary<AnimationKey, Picture?> _animationPictures = new();
    private int _artVersion = -1;
    private readonly ConditionalWeakTable<Label, LabelLayout> _layouts = new();
    private readonly ConditionalWeakTable<TextInput, InputLayout> _inputs = new();
    private readonly List<LabelLayout.Line> _lineScratch = new(8);
    private int _lineCount;
    private const int RadialSteps = 64;
    private readonly VertexPositionColorTexture[] _radialVertices = new VertexPositionColorTexture[RadialSteps * 3];
    private readonly BasicEffect _radialEffect;
    private readonly AlphaTestEffect _outlineEffect;
    private Scene? _scene;
    private float _scale = 1f;
    private XnaVector2 _offset;
    private Rectangle _canvas;

    public SceneRenderer(GraphicsDevice device, TextureCache<Texture2D> art, byte[] regularFont, byte[] boldFont)
    {
        _device = device;
        _art = art;
        _batch = new SpriteBatch(device);
        _white = new Texture2D(device, 1, 1);
        _white.SetData([XnaColor.White]);
        _round = MakeRoundTexture(device);
        var settings = new FontSystemSettings { TextureWidth = 1024, TextureHeight = 1024, KernelWidth = 2, KernelHeight = 2 };
        _regular = new FontSystem(settings);
        _regular.AddFont(regularFont);
        _bold = new FontSystem(settings);
        _bold.AddFont(boldFont);
        _radialEffect = new BasicEffect(device) { TextureEnabled = true, VertexColorEnabled = true, World = Matrix.Identity, View = Matrix.Identity };
        // Outlines take the picture's solid part only, not its soft glow.
        _outlineEffect = new AlphaTestEffect(device) { VertexColorEnabled = true, AlphaFunction = CompareFunction.Greater, ReferenceAlpha = 96, World = Matrix.Identity, View = Matrix.Identity };
        _collectWorld = CollectWorld;
    }

    /// <summary>Glyph atlas pages of both fonts.</summary>
    public int FontPages => _regular.Atlases.Count() + _bold.Atlases.Count();

    /// <summary>Virtual pixels to window pixels: scale, then offset.</summary>
    public float Scale => _scale;
    public XnaVector2 Offset => _offset;

    /// <summary>Fits the canvas into a window of the given size (letterboxed, centred).</summary>
    public void Fit(System.Numerics.Vector2 canvas, int width, int height)
    {
        _scale = Math.Max(0.01f, Math.Min(width / canvas.X, height / canvas.Y));
        var w = canvas.X * _scale;
        var h = canvas.Y * _scale;
        _offset = new XnaVector2(MathF.Round((width - w) * 0.5f), MathF.Round((height - h) * 0.5f));
        _canvas = new Rectangle((int)_offset.X, (int)_offset.Y, (int)MathF.Round(w), (int)MathF.Round(h));
    }

    public System.Numerics.Vector2 ToVirtual(int x, int y) => new((x - _offset.X) / _scale, (y - _offset.Y) / _scale);

    public void Draw(Scene? scene, int width, int height)
    {
        _device.Clear(XnaColor.Black);
        if (scene is null || width <= 0 || height <= 0)
            return;
        _scene = scene;
        if (_art.Version != _artVersion)
        {
            // New pictures arrived: names that missed before may be there now.
            _animationPictures.Clear();
            _artVersion = _art.Version;
        }
        Fit(scene.Ui.CanvasSize, width, height);
        var viewport = _device.Viewport.Bounds;
        _device.ScissorRectangle = Rectangle.Intersect(_canvas, viewport);
        Begin();
        _batch.Draw(_white, _canvas, FieldColor);

        _world.Clear();
        scene.Walk(_collectWorld);
        _world.Sort(_worldOrder);
        for (var i = 0; i < _world.Count; i++)
            DrawWorld(_world[i].Object);

        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++)
            DrawUiTree(roots[i]);
        _batch.End();
        _scene = null;
    }

    private void Begin() =>
        _batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, _scissor);

    // ------------------------------------------------------------------ world

    private readonly record struct WorldItem(SceneObject Object, int Order, int Sequence);

    private readonly record struct AnimationKey(string Art, string Skin, string State, int Frame);

    private void CollectWorld(SceneObject o)
    {
        if (o.Rect is not null)
            return;
        if (o.Sprite is { } sprite)
        {
            if (sprite.Visible)
                _world.Add(new WorldItem(o, sprite.SortingOrder, _world.Count));
        }
        else if (o.GetComponent<Animator>() is { ArtName.Length: > 0, IsActiveAndEnabled: true })
        {
            // An animated body without a renderer of its own: drawn white at order 0.
            _world.Add(new WorldItem(o, 0, _world.Count));
        }
    }

    private static readonly SpriteRenderer AnimatorOnly = new() { Color = Rgba.White, Size = System.Numerics.Vector2.One };

    private void DrawWorld(SceneObject o)
    {
        var sprite = o.Sprite ?? AnimatorOnly;
        var color = ToXna(sprite.Color);
        if (color.A == 0)
            return;
        var camera = _scene!.Camera;
        var at = camera.WorldToScreen(o.Position);
        // Scale is inherited, as a parent scaled up (a boss) scales its body.
        var scale = o.Scale;
        for (var p = o.Parent; p is not null; p = p.Parent)
            scale *= p.Scale;
        var flip = sprite.FlipX ^ (scale.X < 0);
        var animator = o.GetComponent<Animator>();
        bool pending;
        var material = sprite.Material;
        var picture = animator is { ArtName.Length: > 0, IsActiveAndEnabled: true } ? AnimationPicture(animator, out pending)
            : _art.Get(material?.MainTex ?? sprite.Sprite, out pending);
        var sx = MathF.Abs(scale.X) * camera.PixelsPerUnit;
        var sy = MathF.Abs(scale.Y) * camera.PixelsPerUnit;
        // Turned about the upright axis, a picture shows narrower, down to a line at 90 degrees.
        var turnY = o.Rotation.Y;
        if (turnY != 0f)
            sx *= MathF.Abs(MathF.Cos(turnY * (MathF.PI / 180f)));
        if (sx <= 0f || sy <= 0f)
            return;
        if (picture is null)
        {
            if (pending)
                return; // on its way: nothing rather than a box for a frame
            // No picture: a box of the renderer's size, centred on the object.
            var w = sprite.Size.X * sx;
            var h = sprite.Size.Y * sy;
            RoundBox(new RectF(at.X - w * 0.5f, at.Y - h * 0.5f, w, h), color);
            return;
        }
        // A picture is drawn at its own world size, its anchor (feet or centre) on the object.
        var pw = picture.WorldWidth * sx;
        var ph = picture.WorldHeight * sy;
        var pivotX = flip ? 1f - picture.PivotX : picture.PivotX;
        var effects = flip ? SpriteEffects.FlipHorizontally : SpriteEffects.None;
        var angle = o.WorldAngleZ;
        if (angle == 0f && material is not { Size: > 0f })
        {
            var rect = new RectF(at.X - pivotX * pw, at.Y - picture.PivotY * ph, pw, ph);
            Blit(picture.Texture, Screen(rect), null, color, effects);
            return;
        }
        // Turned (z counter-clockwise, as the world's y is up) about its anchor, and outlined.
        var texture = picture.Texture;
        var origin = new XnaVector2(pivotX * texture.Width, picture.PivotY * texture.Height);
        var position = new XnaVector2(_offset.X + at.X * _scale, _offset.Y + at.Y * _scale);
        var size = new XnaVector2(pw * _scale / texture.Width, ph * _scale / texture.Height);
        var radians = -angle * (MathF.PI / 180f);
        if (material is { Size: > 0f } m)
            Outline(texture, position, origin, size, radians, effects, m, color.A);
        _batch.Draw(texture, position, null, color, radians, origin, size, effects, 0f);
    }

    /// <summary>
    /// A sprite's outline with the built-in alpha-test effect (no shader of our own): the solid part
    /// of its silhouette in black (the tint takes the picture's colour away), then lit in the outline
    /// colour, shifted round the sprite by the outline's size in eight directions.
    /// </summary>
    private void Outline(Texture2D texture, XnaVector2 position, XnaVector2 origin, XnaVector2 size, float radians,
        SpriteEffects effects, SpriteMaterial m, byte alpha)
    {
        var width = m.Size * _scale;
        var shift = new XnaVector2(m.PivotCorrection.X, -m.PivotCorrection.Y) * _scale;
        var shadow = new XnaColor((byte)0, (byte)0, (byte)0, alpha);
        var c = m.OutlineColor;
        var glow = new XnaColor(c.R, c.G, c.B, alpha);
        var vp = _device.Viewport;
        _outlineEffect.Projection = Matrix.CreateOrthographicOffCenter(0, vp.Width, vp.Height, 0, 0, 1);
        _batch.End();
        for (var pass = 0; pass < 2; pass++)
        {
            if (pass == 1)
                _batch.End();
            _batch.Begin(SpriteSortMode.Deferred, pass == 0 ? BlendState.AlphaBlend : BlendState.Additive, SamplerState.LinearClamp,
                DepthStencilState.None, _scissor, _outlineEffect);
            for (var d = 0; d < 8; d++)
            {
                var a = d * (MathF.PI / 4f);
                var at = position + shift + new XnaVector2(MathF.Cos(a) * width, MathF.Sin(a) * width);
                _batch.Draw(texture, at, null, pass == 0 ? shadow : glow, radians, origin, size, effects, 0f);
            }
        }
        _batch.End();
        Begin();
    }

    /// <summary>"art@skin/state/frame", then ".../0", then the same without the skin, then the bare name.</summary>
    private Picture? AnimationPicture(Animator a, out bool pending)
    {
        pending = false;
        var key = new AnimationKey(a.ArtName, a.Skin, a.CurrentState, a.CurrentFrame);
        if (_animationPictures.TryGetValue(key, out var found))
        {
            if (found is not null)
                _art.Touch(found);
            return found;
        }
        var picture = _art.Resolve(key.Art, key.State, key.Frame, key.Skin, out pending);
        if (!pending)
            _animationPictures[key] = picture;
        return picture;
    }

    // ------------------------------------------------------------------ UI

    /// <summary>
    /// The UI tree in draw order. A scroll view's children are drawn clipped to its viewport, and a
    /// child lying wholly outside it is skipped with everything under it (rows of a long list).
    /// </summary>
    private void DrawUiTree(SceneObject o, RectF? clip = null)
    {
        if (!o.ActiveInHierarchy)
            return;
        if (clip is { } c && o.Rect is { } r && !Overlaps(r.WorldRect, c))
            return;
        DrawUi(o);
        var children = o.Children;
        if (children.Count == 0)
            return;
        if (o.Rect is { } rect && o.GetComponent<ScrollRect>() is { IsActiveAndEnabled: true })
        {
            var view = rect.WorldRect;
            var inner = clip is { } outer ? Intersect(view, outer) : view;
            _batch.End();
            var saved = _device.ScissorRectangle;
            var s = Screen(inner);
            _device.ScissorRectangle = Rectangle.Intersect(saved,
                new Rectangle((int)MathF.Floor(s.X), (int)MathF.Floor(s.Y), (int)MathF.Ceiling(s.Width), (int)MathF.Ceiling(s.Height)));
            Begin();
            var savedClip = _clipScreen;
            _clipScreen = s;
            for (var i = 0; i < children.Count; i++)
                DrawUiTree(children[i], inner);
            _clipScreen = savedClip;
            _batch.End();
            _device.ScissorRectangle = saved;
            Begin();
            return;
        }
        for (var i = 0; i < children.Count; i++)
            DrawUiTree(children[i], clip);
    }

    /// <summary>The scroll view being drawn into, in window pixels; text lines outside it are not drawn at all.</summary>
    private RectF? _clipScreen;

    private static bool Overlaps(RectF a, RectF b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;

    private static RectF Intersect(RectF a, RectF b)
    {
        var x = Math.Max(a.X, b.X);
        var y = Math.Max(a.Y, b.Y);
        return new RectF(x, y, Math.Max(0, Math.Min(a.Right, b.Right) - x), Math.Max(0, Math.Min(a.Bottom, b.Bottom) - y));
    }

    private void DrawUi(SceneObject o)
    {
        if (o.Rect is null)
            return;
        var list = o.Behaviours;
        Button? button = null;
        for (var i = 0; i < list.Count; i++)
            if (list[i] is Button b && b.IsActiveAndEnabled)
                button = b;
        for (var i = 0; i < list.Count; i++)
        {
            var b = list[i];
            if (!b.IsActiveAndEnabled)
                continue;
            switch (b)
            {
                case Image image:
                    DrawImage(image, button);
                    break;
                case Label label:
                    DrawLabel(label);
                    break;
                case Slider slider:
                    DrawSlider(slider);
                    break;
                case TextInput input:
                    DrawInput(input);
                    break;
            }
        }
    }

    private static XnaColor Tint(XnaColor c, Button? button)
    {
        if (button is null)
            return c;
        if (!button.Interactable)
            return new XnaColor((byte)(c.R * 0.5f), (byte)(c.G * 0.5f), (byte)(c.B * 0.5f), (byte)(c.A * 0.85f));
        if (button.IsPressed)
            return new XnaColor((byte)(c.R * 0.75f), (byte)(c.G * 0.75f), (byte)(c.B * 0.75f), c.A);
        return c;
    }

    private void DrawImage(Image image, Button? button)
    {
        var color = Tint(ToXna(image.Color), button);
        if (color.A == 0)
            return;
        var rect = image.Rect;
        var k = UiScale(image.Owner);
        if (k != 1f)
        {
            var pivot = image.Owner.Rect!.Pivot;
            var px = rect.X + pivot.X * rect.Width;
            var py = rect.Y + pivot.Y * rect.Height;
            rect = new RectF(px + (rect.X - px) * k, py + (rect.Y - py) * k, rect.Width * k, rect.Height * k);
        }
        var picture = _art.Get(image.Sprite, out var pending);
        if (picture is null && pending)
            return;
        var texture = picture?.Texture;
        var source = texture is null ? Rectangle.Empty : texture.Bounds;
        if (texture is not null && image.PreserveAspect && texture.Width > 0 && texture.Height > 0)
        {
            var fit = Math.Min(rect.Width / texture.Width, rect.Height / texture.Height);
            var w = texture.Width * fit;
            var h = texture.Height * fit;
            rect = new RectF(rect.X + (rect.Width - w) * 0.5f, rect.Y + (rect.Height - h) * 0.5f, w, h);
        }
        if (image.Fill != FillMethod.None)
        {
            var f = Math.Clamp(image.FillAmount, 0f, 1f);
            if (f <= 0f)
                return;
            if (image.Fill == FillMethod.Horizontal)
            {
                rect = rect with { Width = rect.Width * f };
                source.Width = (int)MathF.Ceiling(source.Width * f);
            }
            else if (image.Fill == FillMethod.Radial)
            {
                // A flat face (no picture) is the disc inside its rectangle, as the round icons it covers.
                if (f < 1f || texture is null)
                {
                    Radial(texture ?? _white, Screen(rect), f, color, round: texture is null);
                    return;
                }
            }
            else
            {
                rect = new RectF(rect.X, rect.Bottom - rect.Height * f, rect.Width, rect.Height * f);
                var sh = (int)MathF.Ceiling(source.Height * f);
                source = new Rectangle(source.X, source.Bottom - sh, source.Width, sh);
            }
        }
        if (texture is null)
            RoundBox(rect, color);
        else if (image.Rotation != 0f && image.Fill == FillMethod.None)
            BlitTurned(texture, Screen(rect), color, image.Rotation);
        else if (picture!.Border > 0 && image.Fill == FillMethod.None)
            NineSlice(texture, Screen(rect), picture.Border, picture.Border * _scale, color);
        else
            Blit(texture, Screen(rect), source, color, SpriteEffects.None);
    }

    private void DrawSlider(Slider slider)
    {
        var rect = slider.Rect;
        RoundBox(rect, ToXna(slider.BackColor));
        var t = Math.Clamp(slider.NormalizedValue, 0f, 1f);
        if (t > 0f)
            RoundBox(rect with { Width = rect.Width * t }, ToXna(slider.FillColor));
        if (slider.Interactable)
        {
            var d = rect.Height * 1.4f;
            RoundBox(new RectF(rect.X + rect.Width * t - d * 0.5f, rect.Center.Y - d * 0.5f, d, d), ToXna(slider.Color), d * 0.5f);
        }
    }

    private sealed class InputLayout
    {
        public string Text = "";
        public int Pixels;
        public float Width;
    }

    private void DrawInput(TextInput input)
    {
        var rect = input.Rect;
        RoundBox(rect, ToXna(input.Color));
        var showPlaceholder = input.Text.Length == 0;
        var text = showPlaceholder ? input.Placeholder : input.Text;
        var px = Math.Max(1, (int)MathF.Round(input.FontSize * _scale));
        var font = _regular.GetFont(px);
        var cache = _inputs.GetValue(input, static _ => new InputLayout());
        if (!ReferenceEquals(cache.Text, text) || cache.Pixels != px)
        {
            cache.Text = text;
            cache.Pixels = px;
            cache.Width = text.Length == 0 ? 0 : font.MeasureString(text).X;
        }
        var box = Screen(rect);
        var pad = 14f * _scale;
        var inner = box.Width - pad * 2;
        var x = box.X + pad;
        var overflow = cache.Width > inner;
        if (overflow)
            x = box.Right - pad - cache.Width; // keep the end (and the caret) in view
        var y = MathF.Round(box.Center.Y - font.LineHeight * 0.5f);
        if (overflow)
        {
            _batch.End();
            var saved = _device.ScissorRectangle;
            _device.ScissorRectangle = Rectangle.Intersect(saved, new Rectangle((int)(box.X + pad), (int)box.Y, (int)inner, (int)box.Height));
            Begin();
            font.DrawText(_batch, text, new XnaVector2(MathF.Round(x), y), showPlaceholder ? PlaceholderColor : InputTextColor);
            _batch.End();
            _device.ScissorRectangle = saved;
            Begin();
        }
        else if (text.Length > 0)
        {
            font.DrawText(_batch, text, new XnaVector2(MathF.Round(x), y), showPlaceholder ? PlaceholderColor : InputTextColor);
        }
        if (!showPlaceholder && input.CompositionLength > 0)
        {
            // The syllable still being composed is underlined, as input methods show it.
            var open = text[^input.CompositionLength..];
            var before = cache.Width - font.MeasureString(open).X;
            var lineY = (int)(y + font.LineHeight - Math.Max(2, 2 * _scale));
            var left = (int)Math.Max(box.X + pad, x + before);
            var right = (int)Math.Min(box.Right - pad, x + cache.Width);
            _batch.Draw(_white, new Rectangle(left, lineY, Math.Max(1, right - left), Math.Max(2, (int)(2 * _scale))), InputTextColor);
        }
        if (input.IsFocused && (long)(_scene!.Time.RealTime * 2) % 2 == 0)
        {
            var caretX = showPlaceholder ? box.X + pad : x + cache.Width + 1;
            _batch.Draw(_white, new Rectangle((int)caretX, (int)y, Math.Max(2, (int)(2 * _scale)), font.LineHeight), InputTextColor);
        }
    }

    // ------------------------------------------------------------------ text

    /// <summary>A label cut into positioned pieces (window pixels from the rect's corner), rebuilt only on change.</summary>
    private sealed class LabelLayout
    {
        public string Text = "";
        public float FontSize;
        public bool Bold;
        public bool WordWrap;
        public TextAlign Align;
        public float Scale;
        public float Width;
        public float Height;
        public readonly List<Piece> Pieces = new(2);

        /// <summary>A run of one style; <see cref="Color"/> null means the label's own (current) colour.</summary>
        public readonly record struct Piece(string Text, Rgba? Color, int Pixels, bool Bold, XnaVector2 Offset);

        public sealed class Line
        {
            public readonly List<(string Text, Rgba? Color, int Pixels, bool Bold, float X, float Width, int Height)> Items = new();
            public float Width;
            public int Height;
        }

        public bool Matches(Label l, RectF rect, float scale) =>
            ReferenceEquals(Text, l.Text) && FontSize == l.FontSize && Bold == l.Bold && WordWrap == l.WordWrap
            && Align == l.Align && Scale == scale && Width == rect.Width && Height == rect.Height;
    }

    private void DrawLabel(Label label)
    {
        if (label.Text.Length == 0 || label.Color.A == 0)
            return;
        var rect = label.Rect;
        var layout = _layouts.GetValue(label, static _ => new LabelLayout());
        if (!layout.Matches(label, rect, _scale))
            BuildLayout(layout, label, rect);
        var origin = Screen(rect);
        var ox = MathF.Round(origin.X);
        var oy = MathF.Round(origin.Y);
        // A scaled object (a popping damage number) keeps its layout and is drawn scaled about its pivot.
        var k = UiScale(label.Owner);
        var pivot = PivotPoint(label.Owner, Screen(rect));
        var scaled = k != 1f;
        var pieces = layout.Pieces;
        var own = label.Color;
        var clipTop = _clipScreen is { } clip ? clip.Y - 1 : float.MinValue;
        var clipBottom = _clipScreen is { } clip2 ? clip2.Bottom + 1 : float.MaxValue;
        for (var i = 0; i < pieces.Count; i++)
        {
            var p = pieces[i];
            var at = new XnaVector2(ox + p.Offset.X, oy + p.Offset.Y);
            // A long log in a scroll view: only the lines in view are drawn.
            if (!scaled && (at.Y > clipBottom || at.Y + p.Pixels * 2 < clipTop))
                continue;
            var font = (p.Bold ? _bold : _regular).GetFont(p.Pixels);
            if (scaled)
            {
                at = pivot + (at - pivot) * k;
                var tint = p.Color is { } t ? t with { A = (byte)(t.A * own.A / 255) } : own;
                if (tint.A == 0)
                    continue;
                var kk = new XnaVector2(k, k);
                if (label.Outline)
                    DrawOutline(font, p.Text, at, p.Pixels * k, tint.A, kk);
                font.DrawText(_batch, p.Text, at, ToXna(tint), 0f, XnaVector2.Zero, kk);
                continue;
            }
            // Tag colours fade with the label, so a fading label fades all of its text.
            var rgba = p.Color is { } tagged ? tagged with { A = (byte)(tagged.A * own.A / 255) } : own;
            if (rgba.A == 0)
                continue;
            if (label.Outline)
                DrawOutline(font, p.Text, at, p.Pixels, rgba.A, null);
            font.DrawText(_batch, p.Text, at, ToXna(rgba));
        }
    }

    /// <summary>The object's scale times that of its UI ancestors (x only: UI scales are uniform in practice).</summary>
    private static float UiScale(SceneObject o)
    {
        var k = 1f;
        for (var p = o; p is not null && p.Rect is not null; p = p.Parent)
            k *= p.Scale.X;
        return k;
    }

    private static XnaVector2 PivotPoint(SceneObject o, RectF screen)
    {
        var pivot = o.Rect!.Pivot;
        return new XnaVector2(screen.X + pivot.X * screen.Width, screen.Y + pivot.Y * screen.Height);
    }

    /// <summary>A dark rim under the text: the text drawn dark, shifted around it.</summary>
    private void DrawOutline(DynamicSpriteFont font, string text, XnaVector2 at, float pixels, byte alpha, XnaVector2? scale)
    {
        var d = Math.Clamp(pixels / 18f, 1f, 3f);
        var c = OutlineColor * (alpha / 255f * 0.85f);
        foreach (var direction in OutlineDirections)
            font.DrawText(_batch, text, at + direction * d, c, 0f, XnaVector2.Zero, scale);
    }

    // Four sides, then four corners pulled in so the rim is about as thick all round.
    private static readonly XnaVector2[] OutlineDirections =
    [
        new(-1, 0), new(1, 0), new(0, -1), new(0, 1),
        new(-0.7f, -0.7f), new(0.7f, -0.7f), new(-0.7f, 0.7f), new(0.7f, 0.7f),
    ];

    private void BuildLayout(LabelLayout layout, Label label, RectF rect)
    {
        layout.Text = label.Text;
        layout.FontSize = label.FontSize;
        layout.Bold = label.Bold;
        layout.WordWrap = label.WordWrap;
        layout.Align = label.Align;
        layout.Scale = _scale;
        layout.Width = rect.Width;
        layout.Height = rect.Height;
        layout.Pieces.Clear();

        // Parsed here rather than taken from the label, so a size set after the text is honoured; the
        // label's own colour is marked, not copied, so that colour changes (fades) need no new layout.
        // Plain text (the usual case, damage numbers) is laid out without allocating.
        var maxWidth = rect.Width * _scale;
        var sizeScale = 1f;
        var widest = LayOutLines(label, maxWidth, sizeScale);
        if (widest > maxWidth + 1f && label.BestFit && !label.WordWrap)
        {
            // Shrink to the widget's width, as far as the label allows; glyph widths are not quite
            // proportional to the size, so a second pass takes up what the first left over.
            for (var pass = 0; pass < 2 && widest > maxWidth + 1f && sizeScale > label.MinFontScale; pass++)
            {
                sizeScale = Math.Max(label.MinFontScale, sizeScale * maxWidth / widest * 0.99f);
                widest = LayOutLines(label, maxWidth, sizeScale);
            }
        }
        if (widest > maxWidth + 1f && !label.WordWrap)
            ReportOverflow(label, widest / _scale, "wider");
        var lines = _lineScratch;

        var total = 0;
        for (var i = 0; i < _lineCount; i++)
        {
            var l = lines[i];
            if (l.Height == 0)
                l.Height = _regular.GetFont(Math.Max(1, (int)MathF.Round(label.FontSize * sizeScale * _scale))).LineHeight;
            total += l.Height;
        }
        label.MeasuredHeight = total / _scale;
        var boxW = rect.Width * _scale;
        var boxH = rect.Height * _scale;
        // One line may stand out of a low box, centred on it; lines below lines must fit. A text
        // that a scroll view sizes to its measured height (the chat log) grows after this.
        if (_lineCount > 1 && total > boxH + 1f && !SizedByScroll(label))
            ReportOverflow(label, total / _scale, "taller");
        var (h, v) = ((int)label.Align % 3, (int)label.Align / 3);
        var y = v switch { 0 => 0f, 1 => (boxH - total) * 0.5f, _ => boxH - total };
        for (var i = 0; i < _lineCount; i++)
        {
            var l = lines[i];
            var x = h switch { 0 => 0f, 1 => (boxW - l.Width) * 0.5f, _ => boxW - l.Width };
            var items = l.Items;
            for (var j = 0; j < items.Count; j++)
            {
                var item = items[j];
                // Words of one style on a line are drawn as one piece (one draw, not one per word and space).
                var end = j;
                while (end + 1 < items.Count && items[end + 1].Color == item.Color && items[end + 1].Pixels == item.Pixels && items[end + 1].Bold == item.Bold)
                    end++;
                var run = item.Text;
                if (end > j)
                {
                    var sb = new System.Text.StringBuilder(run);
                    for (var k = j + 1; k <= end; k++)
                        sb.Append(items[k].Text);
                    run = sb.ToString().TrimEnd();
                }
                // Runs of different sizes share a bottom line.
                var offset = new XnaVector2(MathF.Round(x + item.X), MathF.Round(y + (l.Height - item.Height)));
                layout.Pieces.Add(new LabelLayout.Piece(run, item.Color, item.Pixels, item.Bold, offset));
                j = end;
            }
            y += l.Height;
        }
    }

    /// <summary>Cuts the label's text into the scratch lines at its size times <paramref name="sizeScale"/>; returns the widest line.</summary>
    private float LayOutLines(Label label, float maxWidth, float sizeScale)
    {
        _lineCount = 0;
        var line = NextLine();
        var text = label.Text;
        if (text.IndexOf('<') < 0)
        {
            AddRun(ref line, text, null, label.FontSize * sizeScale, label.Bold, label.WordWrap, maxWidth);
        }
        else
        {
            foreach (var run in RichText.Parse(text, OwnColorMark, label.FontSize, label.Bold))
                AddRun(ref line, run.Text, run.Color == OwnColorMark ? null : run.Color, run.Size * sizeScale, run.Bold, label.WordWrap, maxWidth);
        }
        var widest = 0f;
        for (var i = 0; i < _lineCount; i++)
            widest = Math.Max(widest, _lineScratch[i].Width);
        return widest;
    }

    /// <summary>Says once per label and text that it does not fit its widget, so a cut-off text is found by looking at the log.</summary>
    private void ReportOverflow(Label label, float size, string way)
    {
        var reported = _overflows.GetValue(label, static _ => new OverflowNote());
        if (ReferenceEquals(reported.Text, label.Text) && reported.Way == way)
            return;
        reported.Text = label.Text;
        reported.Way = way;
        var room = way == "wider" ? label.Rect.Width : label.Rect.Height;
        EngineLog.Write(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"Text of '{label.Owner.Name}' is {way} than its widget ({size:F0} of {room:F0} px at {_scale:F2}x): {label.PlainText}"));
    }

    private static bool SizedByScroll(Label label)
    {
        for (var p = label.Owner.Parent; p is not null; p = p.Parent)
            if (p.GetComponent<ScrollRect>() is { } scroll && ReferenceEquals(scroll.FitLabel, label))
                return true;
        return false;
    }

    private sealed class OverflowNote
    {
        public string? Text;
        public string? Way;
    }

    private readonly ConditionalWeakTable<Label, OverflowNote> _overflows = new();

    /// <summary>The next line of the scratch list, emptied (lines are reused from label to label).</summary>
    private LabelLayout.Line NextLine()
    {
        if (_lineCount == _lineScratch.Count)
            _lineScratch.Add(new LabelLayout.Line());
        var line = _lineScratch[_lineCount++];
        line.Items.Clear();
        line.Width = 0;
        line.Height = 0;
        return line;
    }

    private void AddRun(ref LabelLayout.Line line, string text, Rgba? color, float size, bool bold, bool wrap, float maxWidth)
    {
        var px = Math.Max(1, (int)MathF.Round(size * _scale));
        var font = (bold ? _bold : _regular).GetFont(px);
        var start = 0;
        while (true)
        {
            var newline = text.IndexOf('\n', start);
            var end = newline < 0 ? text.Length : newline;
            if (end > start)
            {
                var segment = start == 0 && end == text.Length ? text : text[start..end];
                if (!wrap)
                {
                    AddItem(line, segment, color, px, bold, font);
                }
                else
                {
                    foreach (var word in SplitKeepingSpaces(segment))
                    {
                        var w = font.MeasureString(word).X;
                        if (line.Width + w > maxWidth && line.Width > 0)
                        {
                            if (word.Trim().Length == 0)
                                continue; // a space that would start the next line
                            line = NextLine();
                        }
                        if (w > maxWidth && word.Length > 1)
                        {
                            line = AddBrokenWord(line, word, color, px, bold, font, maxWidth);
                            continue;
                        }
                        AddItem(line, word, color, px, bold, font);
                    }
                }
            }
            if (newline < 0)
                return;
            line.Height = Math.Max(line.Height, font.LineHeight);
            line = NextLine();
            start = newline + 1;
        }
    }

    /// <summary>A word wider than the line (a long run of Hangul, a link) is cut between characters.</summary>
    private LabelLayout.Line AddBrokenWord(LabelLayout.Line line, string word, Rgba? color, int px, bool bold, DynamicSpriteFont font, float maxWidth)
    {
        var start = 0;
        while (start < word.Length)
        {
            var end = start + 1;
            while (end < word.Length && line.Width + font.MeasureString(word.AsSpan(start, end + 1 - start).ToString()).X <= maxWidth)
                end++;
            AddItem(line, word[start..end], color, px, bold, font);
            start = end;
            if (start < word.Length)
                line = NextLine();
        }
        return line;
    }

    private static void AddItem(LabelLayout.Line line, string text, Rgba? color, int px, bool bold, DynamicSpriteFont font)
    {
        var w = font.MeasureString(text).X;
        line.Items.Add((text, color, px, bold, line.Width, w, font.LineHeight));
        line.Width += w;
        line.Height = Math.Max(line.Height, font.LineHeight);
    }

    private static IEnumerable<string> SplitKeepingSpaces(string s)
    {
        var start = 0;
        for (var i = 0; i < s.Length; i++)
        {
            if (s[i] != ' ')
                continue;
            if (i > start)
                yield return s[start..i];
            yield return " ";
            start = i + 1;
        }
        if (start < s.Length)
            yield return s[start..];
    }

    // ------------------------------------------------------------------ primitives

    private RectF Screen(RectF r) => new(_offset.X + r.X * _scale, _offset.Y + r.Y * _scale, r.Width * _scale, r.Height * _scale);

    private void Blit(Texture2D texture, RectF screen, Rectangle? source, XnaColor color, SpriteEffects effects)
    {
        var src = source ?? texture.Bounds;
        if (src.Width <= 0 || src.Height <= 0 || screen.Width <= 0 || screen.Height <= 0)
            return;
        var scale = new XnaVector2(screen.Width / src.Width, screen.Height / src.Height);
        _batch.Draw(texture, new XnaVector2(screen.X, screen.Y), src, color, 0f, XnaVector2.Zero, scale, effects, 0f);
    }

    /// <summary>The whole texture in <paramref name="screen"/>, turned clockwise by <paramref name="degrees"/> about its centre.</summary>
    private void BlitTurned(Texture2D texture, RectF screen, XnaColor color, float degrees)
    {
        if (screen.Width <= 0 || screen.Height <= 0)
            return;
        var scale = new XnaVector2(screen.Width / texture.Width, screen.Height / texture.Height);
        var centre = new XnaVector2(screen.X + screen.Width * 0.5f, screen.Y + screen.Height * 0.5f);
        var origin = new XnaVector2(texture.Width * 0.5f, texture.Height * 0.5f);
        _batch.Draw(texture, centre, null, color, MathHelper.ToRadians(degrees), origin, scale, SpriteEffects.None, 0f);
    }

    /// <summary>A flat box with rounded corners (virtual pixels), drawn as nine slices of one texture.</summary>
    private void RoundBox(RectF virtualRect, XnaColor color, float radius = BoxRadius)
    {
        if (color.A == 0)
            return;
        NineSlice(_round, Screen(virtualRect), RoundTextureRadius, radius * _scale, color);
    }

    /// <summary>Stretches a picture over a window rectangle keeping its corners: <paramref name="border"/> texture pixels shown as <paramref name="corner"/> window pixels.</summary>
    private void NineSlice(Texture2D texture, RectF s, int border, float corner, XnaColor color)
    {
        if (s.Width <= 0 || s.Height <= 0)
            return;
        var r = Math.Min(border, Math.Min(texture.Width, texture.Height) / 2);
        var c = Math.Min(corner, Math.Min(s.Width, s.Height) * 0.5f);
        var mw = texture.Width - 2 * r;
        var mh = texture.Height - 2 * r;
        var midW = s.Width - 2 * c;
        var midH = s.Height - 2 * c;
        // corners
        Slice(texture, new Rectangle(0, 0, r, r), s.X, s.Y, c, c, color);
        Slice(texture, new Rectangle(r + mw, 0, r, r), s.Right - c, s.Y, c, c, color);
        Slice(texture, new Rectangle(0, r + mh, r, r), s.X, s.Bottom - c, c, c, color);
        Slice(texture, new Rectangle(r + mw, r + mh, r, r), s.Right - c, s.Bottom - c, c, c, color);
        // edges and middle
        Slice(texture, new Rectangle(r, 0, mw, r), s.X + c, s.Y, midW, c, color);
        Slice(texture, new Rectangle(r, r + mh, mw, r), s.X + c, s.Bottom - c, midW, c, color);
        Slice(texture, new Rectangle(0, r, r, mh), s.X, s.Y + c, c, midH, color);
        Slice(texture, new Rectangle(r + mw, r, r, mh), s.Right - c, s.Y + c, c, midH, color);
        Slice(texture, new Rectangle(r, r, mw, mh), s.X + c, s.Y + c, midW, midH, color);
    }

    private void Slice(Texture2D texture, Rectangle source, float x, float y, float w, float h, XnaColor color)
    {
        if (w <= 0.01f || h <= 0.01f || source.Width <= 0 || source.Height <= 0)
            return;
        _batch.Draw(texture, new XnaVector2(x, y), source, color, 0f, XnaVector2.Zero, new XnaVector2(w / source.Width, h / source.Height), SpriteEffects.None, 0f);
    }

    private static Texture2D MakeRoundTexture(GraphicsDevice device)
    {
        const int n = RoundTextureSize;
        const float r = RoundTextureRadius;
        var data = new XnaColor[n * n];
        for (var y = 0; y < n; y++)
        {
            for (var x = 0; x < n; x++)
            {
                // Distance into the nearest corner circle, antialiased over one pixel.
                var cx = Math.Clamp(x + 0.5f, r, n - r);
                var cy = Math.Clamp(y + 0.5f, r, n - r);
                var d = MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy));
                var a = Math.Clamp(r - d + 0.5f, 0f, 1f);
                data[y * n + x] = XnaColor.White * a;
            }
        }
        var t = new Texture2D(device, n, n);
        t.SetData(data);
        return t;
    }

    /// <summary>
    /// A radial fill (cooldown faces): the part of the picture swept clockwise from twelve o'clock
    /// by <paramref name="amount"/> of a full turn, drawn as a triangle fan over the rectangle, or
    /// over the ellipse inside it when <paramref name="round"/>.
    /// </summary>
    private void Radial(Texture2D texture, RectF s, float amount, XnaColor color, bool round)
    {
        const int steps = RadialSteps;
        var count = Math.Max(1, (int)MathF.Ceiling(steps * amount));
        var cx = s.X + s.Width * 0.5f;
        var cy = s.Y + s.Height * 0.5f;
        var v = _radialVertices;
        var n = 0;
        var previous = RadialPoint(s, 0f, round);
        for (var i = 1; i <= count; i++)
        {
            var next = RadialPoint(s, MathF.Min(i / (float)steps, amount), round);
            v[n++] = Vertex(cx, cy, s, color);
            v[n++] = Vertex(previous.X, previous.Y, s, color);
            v[n++] = Vertex(next.X, next.Y, s, color);
            previous = next;
        }
        _batch.End();
        var vp = _device.Viewport;
        _radialEffect.Texture = texture;
        _radialEffect.Projection = Matrix.CreateOrthographicOffCenter(0, vp.Width, vp.Height, 0, 0, 1);
        _device.BlendState = BlendState.AlphaBlend;
        _device.RasterizerState = _scissor;
        _device.SamplerStates[0] = SamplerState.LinearClamp;
        _device.DepthStencilState = DepthStencilState.None;
        var passes = _radialEffect.CurrentTechnique.Passes;
        for (var i = 0; i < passes.Count; i++)
        {
            passes[i].Apply();
            _device.DrawUserPrimitives(PrimitiveType.TriangleList, v, 0, n / 3);
        }
        Begin();
    }

    /// <summary>Where the ray at <paramref name="turn"/> (0..1, clockwise from up) leaves the rectangle, or its inner ellipse.</summary>
    private static XnaVector2 RadialPoint(RectF s, float turn, bool round)
    {
        var angle = turn * MathF.Tau;
        var dx = MathF.Sin(angle);
        var dy = -MathF.Cos(angle);
        var hx = s.Width * 0.5f;
        var hy = s.Height * 0.5f;
        if (round)
            return new XnaVector2(s.X + hx + dx * hx, s.Y + hy + dy * hy);
        var t = MathF.Min(MathF.Abs(dx) > 1e-6f ? hx / MathF.Abs(dx) : float.MaxValue, MathF.Abs(dy) > 1e-6f ? hy / MathF.Abs(dy) : float.MaxValue);
        return new XnaVector2(s.X + hx + dx * t, s.Y + hy + dy * t);
    }

    private static VertexPositionColorTexture Vertex(float x, float y, RectF s, XnaColor color) =>
        new(new Vector3(x, y, 0), color, new XnaVector2((x - s.X) / s.Width, (y - s.Y) / s.Height));

    private static XnaColor ToXna(Rgba c) => new XnaColor(c.R, c.G, c.B) * (c.A / 255f);

    public void Dispose()
    {
        _batch.Dispose();
        _white.Dispose();
        _round.Dispose();
        _regular.Dispose();
        _bold.Dispose();
        _scissor.Dispose();
        _radialEffect.Dispose();
        _outlineEffect.Dispose();
    }
}
