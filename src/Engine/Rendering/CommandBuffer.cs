using System.Globalization;
using System.Numerics;

namespace Engine;

/// <summary>Points in a camera's rendering at which command buffers run, in this order.</summary>
public enum CameraEvent
{
    BeforeDepthTexture = 0,
    AfterDepthTexture = 1,
    BeforeForwardOpaque = 4,
    AfterForwardOpaque = 5,
    BeforeImageEffectsOpaque = 6,
    AfterImageEffectsOpaque = 7,
    BeforeSkybox = 8,
    AfterSkybox = 9,
    BeforeForwardAlpha = 10,
    AfterForwardAlpha = 11,
    BeforeImageEffects = 12,
    AfterImageEffects = 13,
    AfterEverything = 14,
}

public enum BuiltinRenderTextureType
{
    /// <summary>Whatever target is bound when the command runs (the camera's target inside a camera event).</summary>
    CurrentActive = 1,
    /// <summary>The camera's own target: its target texture, its intermediate texture or the screen.</summary>
    CameraTarget = 2,
}

/// <summary>A render target for commands: a built-in one or a texture.</summary>
public readonly struct RenderTargetIdentifier
{
    public readonly BuiltinRenderTextureType Builtin;
    public readonly Texture? Texture;

    public RenderTargetIdentifier(BuiltinRenderTextureType type)
    {
        Builtin = type;
        Texture = null;
    }

    public RenderTargetIdentifier(Texture texture)
    {
        Builtin = 0;
        Texture = texture;
    }

    public bool IsBuiltin => Texture == null;

    public static implicit operator RenderTargetIdentifier(BuiltinRenderTextureType type) => new(type);
    public static implicit operator RenderTargetIdentifier(Texture texture) => new(texture);
    public static implicit operator RenderTargetIdentifier(RenderTexture texture) => new(texture);
}

internal enum CommandKind
{
    Blit,
    Clear,
    DrawMesh,
    SetRenderTarget,
}

internal struct RenderCommand
{
    public CommandKind Kind;
    public RenderTargetIdentifier Source, Dest;
    public Material? Material;
    public Mesh? Mesh;
    public int SubMesh;
    public Matrix4x4 Matrix;
    public MaterialPropertyBlock? Props;
    public bool ClearDepth, ClearColor;
    public Color Color;
}

/// <summary>
/// A named list of rendering commands run at a camera event (see <see cref="Camera.AddCommandBuffer"/>)
/// or at once through <see cref="Graphics.ExecuteCommandBuffer"/>.
/// </summary>
public sealed class CommandBuffer : IDisposable
{
    internal readonly List<RenderCommand> commands = new();

    public CommandBuffer() { }

    public CommandBuffer(string name) => Name = name;

    // A name given through PrefixName is kept as its parts until someone reads it.
    string? name = "Unnamed command buffer";
    string? namePrefix;
    int nameNumber;
    string nameRest = "";

    public string Name
    {
        get => name ??= string.Concat(namePrefix, nameNumber.ToString(CultureInfo.InvariantCulture), "-", nameRest);
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            name = value;
            namePrefix = null;
        }
    }

    /// <summary>
    /// Renames the buffer to <paramref name="prefix"/> + <paramref name="number"/> + "-" + its
    /// current name. The new name is only formatted when it is read, so that a buffer renamed each
    /// time it is attached (a grab attached twice a second) makes no garbage.
    /// </summary>
    public void PrefixName(string prefix, int number)
    {
        ArgumentNullException.ThrowIfNull(prefix);
        nameRest = Name;
        namePrefix = prefix;
        nameNumber = number;
        name = null;
    }

    /// <summary>
    /// Whether both buffers carry the same name. Two renamed through the same prefix (the buffers
    /// of a camera's sorted list) are compared by their parts, without formatting either name.
    /// </summary>
    public bool HasSameName(CommandBuffer other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (ReferenceEquals(this, other)) return true;
        if (name != null && other.name != null) return name == other.name;
        if (name == null && other.name == null && namePrefix == other.namePrefix && nameNumber >= 0 && other.nameNumber >= 0)
            // The number has no '-' of its own, so the first '-' after the prefix ends it and the
            // parts decide the whole name.
            return nameNumber == other.nameNumber && nameRest == other.nameRest;
        // Seldom (a buffer of a name given by hand): compare the names as read.
        return Name == other.Name;
    }

    /// <summary>Copies a texture or target into another, through the material's shading when given.</summary>
    public void Blit(RenderTargetIdentifier source, RenderTargetIdentifier dest, Material? material = null) =>
        commands.Add(new RenderCommand { Kind = CommandKind.Blit, Source = source, Dest = dest, Material = material });

    public void Blit(Texture source, RenderTargetIdentifier dest, Material? material = null) =>
        Blit(new RenderTargetIdentifier(source), dest, material);

    public void ClearRenderTarget(bool clearDepth, bool clearColor, Color backgroundColor) =>
        commands.Add(new RenderCommand { Kind = CommandKind.Clear, ClearDepth = clearDepth, ClearColor = clearColor, Color = backgroundColor });

    public void DrawMesh(Mesh mesh, Matrix4x4 matrix, Material material, int submeshIndex = 0, int shaderPass = -1, MaterialPropertyBlock? properties = null)
    {
        MaterialPropertyBlock? copy = null;
        if (properties != null && !properties.IsEmpty)
        {
            copy = new MaterialPropertyBlock();
            copy.CopyFrom(properties);
        }
        commands.Add(new RenderCommand { Kind = CommandKind.DrawMesh, Mesh = mesh, Matrix = matrix, Material = material, SubMesh = submeshIndex, Props = copy });
    }

    /// <summary>Later commands of this buffer draw into the target (until the buffer ends).</summary>
    public void SetRenderTarget(RenderTargetIdentifier target) =>
        commands.Add(new RenderCommand { Kind = CommandKind.SetRenderTarget, Dest = target });

    public void Clear() => commands.Clear();

    public void Release() => commands.Clear();

    public void Dispose() => Release();

    public override string ToString() => Name;
}
