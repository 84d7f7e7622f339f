using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;

namespace Zelquist.Desktop.Render;

/// <summary>
/// A frame's draws, recorded before any reaches GL: textured quads and triangles from the atlas and scissor
/// boxes. Recording first lets the host compare the frame with the last one shown and, when nothing differs,
/// leave the window's picture as it is and issue no draw call at all.
/// </summary>
public sealed class DrawCommands
{
    public enum Kind : byte { Quad, Triangle, Scissor, NoScissor, Clear }

    /// <summary>One draw: for a quad or a triangle its colour and window-space corners with atlas coordinates
    /// (x, y, u, v); for a scissor box x, y, width and height in <see cref="a"/>.</summary>
    public readonly record struct Command(Kind kind, Color color, Vector4 a, Vector4 b, Vector4 c, Vector4 d)
    {
        // raylib's colour has no typed equality: the generated one would box it twice per command, every frame.
        public bool Equals(Command other) =>
            kind == other.kind && Packed(color) == Packed(other.color) && a.Equals(other.a) && b.Equals(other.b) &&
            c.Equals(other.c) && d.Equals(other.d);

        public override int GetHashCode() => HashCode.Combine(kind, Packed(color), a, b, c, d);
    }

    private static uint Packed(Color c) => (uint)(c.R << 24 | c.G << 16 | c.B << 8 | c.A);

    private Command[] current = new Command[1024];
    private Command[] shown = new Command[1024];
    private int count;
    private int shownCount = -1;

    public int Count => count;

    public ReadOnlySpan<Command> Items => current.AsSpan(0, count);

    /// <summary>Starts a new frame's recording; what was shown last stays for <see cref="SameAsShown"/>.</summary>
    public void Clear() => count = 0;

    /// <summary>Forgets what was shown, so the next frame counts as changed (the window lost its picture).</summary>
    public void ForgetShown() => shownCount = -1;

    public void Quad(Color color, Vector4 a, Vector4 b, Vector4 c, Vector4 d) => Add(new Command(Kind.Quad, color, a, b, c, d));

    public void Triangle(Color color, Vector4 a, Vector4 b, Vector4 c) => Add(new Command(Kind.Triangle, color, a, b, c, default));

    public void Scissor(int x, int y, int width, int height) => Add(new Command(Kind.Scissor, default, new Vector4(x, y, width, height), default, default, default));

    /// <summary>Fills the whole window with one colour: much cheaper than a quad over it under software GL.</summary>
    public void ClearWindow(Color color) => Add(new Command(Kind.Clear, color, default, default, default, default));

    public void NoScissor() => Add(new Command(Kind.NoScissor, default, default, default, default, default));

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Add(in Command command)
    {
        if (count == current.Length) Array.Resize(ref current, count * 2);
        current[count++] = command;
    }

    /// <summary>The colour the last frame shown cleared the window with; null before one was shown.</summary>
    public Color? shownGround { get; private set; }

    // The colour the window was cleared with ahead of this frame's draws, so its own clear of that colour is left out.
    private Color? clearedAhead;

    /// <summary>
    /// Clears the window with <paramref name="color"/> now, ahead of the recording (the host does it before the
    /// frame's update, so the wait for the last frame's buffer is over by the time the draws go out).
    /// </summary>
    public void ClearAhead(Color color)
    {
        Raylib.ClearBackground(color);
        clearedAhead = color;
    }

    /// <summary>The frame drew nothing: the next one clears for itself unless it is cleared ahead again.</summary>
    public void DropClearAhead() => clearedAhead = null;

    /// <summary>Whether this frame's recording draws exactly what the window shows now.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool SameAsShown() => shownCount == count && current.AsSpan(0, count).SequenceEqual(shown.AsSpan(0, shownCount));

    /// <summary>
    /// Time the last <see cref="Submit"/> spent clearing the window: under software GL the clear waits until the
    /// last swap has released the buffer, so it belongs with the swap, not with the frame's own work.
    /// </summary>
    public double clearMilliseconds { get; private set; }

    /// <summary>Issues the recording to raylib's batch (the host flushes it) and keeps it as what is shown.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Submit(uint texture)
    {
        clearMilliseconds = 0;
        Rlgl.DisableBackfaceCulling();
        var scissored = false;
        // Quads (and triangles) in a row go out between one begin and end, the colour set only when it changes:
        // rlgl batches them the same, with a third of the calls into it.
        var open = (Kind)255;
        var tint = 0u;
        foreach (ref readonly var cmd in current.AsSpan(0, count))
        {
            if (cmd.kind != open && open != (Kind)255)
            {
                Rlgl.End();
                open = (Kind)255;
            }
            switch (cmd.kind)
            {
                case Kind.Clear when clearedAhead is { } ahead && Packed(ahead) == Packed(cmd.color):
                    break;
                case Kind.Clear:
                    var started = System.Diagnostics.Stopwatch.GetTimestamp();
                    Raylib.ClearBackground(cmd.color);
                    clearMilliseconds += System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;
                    break;
                case Kind.Scissor:
                    Raylib.BeginScissorMode((int)cmd.a.X, (int)cmd.a.Y, (int)cmd.a.Z, (int)cmd.a.W);
                    scissored = true;
                    break;
                case Kind.NoScissor:
                    if (scissored) Raylib.EndScissorMode();
                    scissored = false;
                    break;
                case Kind.Quad:
                    Open(ref open, Kind.Quad, texture, ref tint, cmd.color);
                    Vertex(cmd.a);
                    Vertex(cmd.b);
                    Vertex(cmd.c);
                    Vertex(cmd.d);
                    break;
                case Kind.Triangle:
                    Open(ref open, Kind.Triangle, texture, ref tint, cmd.color);
                    Vertex(cmd.a);
                    Vertex(cmd.b);
                    Vertex(cmd.c);
                    break;
            }
        }
        if (open != (Kind)255) Rlgl.End();
        if (scissored) Raylib.EndScissorMode();
        clearedAhead = null;
        MarkShown();
    }

    /// <summary>What was recorded so far went to the window; the frame goes on recording after it.</summary>
    public void SubmitSoFar(uint texture)
    {
        Submit(texture);
        count = 0;
        shownCount = -1;
    }

    /// <summary>The recording is now the window's picture.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void MarkShown()
    {
        if (shown.Length < count) shown = new Command[current.Length];
        current.AsSpan(0, count).CopyTo(shown);
        shownCount = count;
        foreach (ref readonly var cmd in current.AsSpan(0, count))
        {
            if (cmd.kind != Kind.Clear) continue;
            shownGround = cmd.color;
            break;
        }
    }

    /// <summary>Begins a run of quads or triangles from the atlas unless one is open, and sets the colour when it changed.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Open(ref Kind open, Kind kind, uint texture, ref uint tint, Color color)
    {
        var packed = Packed(color);
        if (open != kind)
        {
            Rlgl.Begin(kind == Kind.Quad ? DrawMode.Quads : DrawMode.Triangles);
            Rlgl.SetTexture(texture);
            open = kind;
        }
        else if (packed == tint) return;
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        tint = packed;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Vertex(Vector4 v)
    {
        Rlgl.TexCoord2f(v.Z, v.W);
        Rlgl.Vertex2f(v.X, v.Y);
    }
}
