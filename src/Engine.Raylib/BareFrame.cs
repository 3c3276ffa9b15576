/*
 * Replays one frame of raylib calls from a list, with no draw-list work left to do. The renderer
 * fills it through the Add methods while it draws a frame under capture, and Draw then issues the
 * calls in the order they were added. That order matters, because a scissor or blending entry
 * governs the entries after it. Text bytes sit in a second list, which the text entries point into
 * by index.
 */
using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

namespace Skyfowl.Engine.Raylib;

/// <summary>
/// One frame's drawing reduced to the library's own calls with their arguments worked out in advance:
/// what a hand-written loop drawing the same primitives would do. The frame benchmark times it against
/// the renderer walking the draw list.
/// </summary>
public sealed unsafe class BareFrame
{
    private readonly List<Call> calls = new();
    private readonly List<byte[]> texts = new();

    internal void AddScissor(int x, int y, int width, int height) => calls.Add(new Call { Kind = CallKind.Scissor, Rect = new Rectangle(x, y, width, height) });

    /// <summary>
    /// The flag travels in Size, 1 for on and 0 for off, and Draw reads it back as Size &gt; 0.
    /// </summary>
    internal void AddBlending(bool on) => calls.Add(new Call { Kind = CallKind.Blending, Size = on ? 1f : 0f });

    internal void AddFill(Rectangle rect, RColor color) => calls.Add(new Call { Kind = CallKind.Fill, Rect = rect, Color = color });

    internal void AddTexture(Texture2D texture, Rectangle source, Rectangle dest, Vector2 origin, float rotation, RColor color)
        => calls.Add(new Call { Kind = CallKind.Texture, Texture = texture, Source = source, Rect = dest, Origin = origin, Rotation = rotation, Color = color });

    internal void AddQuad(Rectangle dest, Vector2 origin, float rotation, RColor color)
        => calls.Add(new Call { Kind = CallKind.Quad, Rect = dest, Origin = origin, Rotation = rotation, Color = color });

    internal void AddText(Font font, ReadOnlySpan<byte> line, Vector2 topLeft, float size, float spacing, RColor color)
    {
        // The bytes are copied because the renderer may reuse its buffer for the next text. The
        // extra byte stays zero and ends the string for the library: a 5-byte line takes 6.
        var z = new byte[line.Length + 1];
        line.CopyTo(z);
        texts.Add(z);
        calls.Add(new Call { Kind = CallKind.Text, Font = font, TextIndex = texts.Count - 1, Origin = topLeft, Size = size, Spacing = spacing, Color = color });
    }

    public int CallCount => calls.Count;

    /// <summary>Draws the frame and presents it.</summary>
    public void Draw()
    {
        RL.BeginDrawing();
        RL.ClearBackground(RColor.Black);
        bool scissor = false;
        // The span looks straight into the list's storage, so nothing may be added while the loop
        // runs.
        foreach (var call in System.Runtime.InteropServices.CollectionsMarshal.AsSpan(calls))
        {
            switch (call.Kind)
            {
                case CallKind.Scissor:
                    // Only the start of a clip is recorded, so each new one first closes the one
                    // before.
                    if (scissor) RL.EndScissorMode();
                    RL.BeginScissorMode((int)call.Rect.X, (int)call.Rect.Y, (int)call.Rect.Width, (int)call.Rect.Height);
                    scissor = true;
                    break;
                case CallKind.Blending:
                    // Shapes still waiting in the batch must be drawn under the old blend state
                    // before it changes.
                    Rlgl.DrawRenderBatchActive();
                    if (call.Size > 0f) Rlgl.EnableColorBlend();
                    else Rlgl.DisableColorBlend();
                    break;
                case CallKind.Fill:
                    RL.DrawRectangleRec(call.Rect, call.Color);
                    break;
                case CallKind.Texture:
                    RL.DrawTexturePro(call.Texture, call.Source, call.Rect, call.Origin, call.Rotation, call.Color);
                    break;
                case CallKind.Quad:
                    RL.DrawRectanglePro(call.Rect, call.Origin, call.Rotation, call.Color);
                    break;
                case CallKind.Text:
                    fixed (byte* p = texts[call.TextIndex]) RL.DrawTextEx(call.Font, (sbyte*)p, call.Origin, call.Size, call.Spacing, call.Color);
                    break;
            }
        }

        if (scissor) RL.EndScissorMode();
        // Flushes what is still queued under the last recorded state, then leaves blending on for
        // whatever draws next.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        RL.EndDrawing();
    }

    private enum CallKind
    {
        Scissor,
        Blending,
        Fill,
        Texture,
        Quad,
        Text,
    }

    /// <summary>
    /// One shape serves every kind of call; fields a kind does not use keep their defaults.
    /// </summary>
    private struct Call
    {
        public CallKind Kind;
        public Texture2D Texture;
        public Font Font;
        public Rectangle Source;
        public Rectangle Rect;
        /// <summary>
        /// The pivot for textures and quads, but the top left corner for text.
        /// </summary>
        public Vector2 Origin;
        public float Rotation;
        public RColor Color;
        public int TextIndex;
        public float Size;
        public float Spacing;
    }
}
