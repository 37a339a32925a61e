using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace DrivingSchool.Desktop.Render;

/// <summary>
/// The off-screen picture the 3D scene is drawn into when it is drawn smaller than the window (the lowest quality
/// levels), through the edge filter (no MSAA) or through the post-processing shader, and the step that puts it on
/// screen: one textured quad over the window, with the filter and the look in that same pass.
/// </summary>
internal sealed class SceneTarget : IDisposable
{
    private RenderTexture2D _target;
    private Shader _post, _edge;
    private int _viewSizeLoc = -1, _postEdgesLoc = -1, _postTexelLoc = -1, _edgeTexelLoc = -1;
    private bool _hasTarget;

    public bool PostAvailable { get; private set; }
    public bool EdgeFilterAvailable { get; private set; }

    public int Width => _hasTarget ? _target.Texture.Width : 0;
    public int Height => _hasTarget ? _target.Texture.Height : 0;

    public void Init()
    {
        _post = LoadShaderFromMemory((string?)null, WorldShaders.PostFragment);
        PostAvailable = IsShaderValid(_post);
        if (PostAvailable)
        {
            _viewSizeLoc = GetShaderLocation(_post, "viewSize");
            _postEdgesLoc = GetShaderLocation(_post, "edges");
            _postTexelLoc = GetShaderLocation(_post, "texel");
        }
        _edge = LoadShaderFromMemory((string?)null, WorldShaders.EdgeFragment);
        EdgeFilterAvailable = IsShaderValid(_edge);
        if (EdgeFilterAvailable) _edgeTexelLoc = GetShaderLocation(_edge, "texel");
    }

    /// <summary>Starts drawing into a target of this size, recreating it when the size changed. False if the driver refused one.</summary>
    public bool Begin(int width, int height)
    {
        if (!_hasTarget || _target.Texture.Width != width || _target.Texture.Height != height)
        {
            Release();
            _target = LoadRenderTexture(width, height);
            _hasTarget = IsRenderTextureValid(_target);
            if (!_hasTarget) return false;
            SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        }
        BeginTextureMode(_target);
        return true;
    }

    public void End() => EndTextureMode();

    /// <summary>Draws the finished picture over the whole <paramref name="width"/> x <paramref name="height"/> screen.</summary>
    public void Present(int width, int height, bool postProcess, bool smoothEdges)
    {
        var texel = new Vector2(1f / _target.Texture.Width, 1f / _target.Texture.Height);
        var shader = default(Shader);
        var shaded = false;
        if (postProcess && PostAvailable)
        {
            SetShaderValue(_post, _viewSizeLoc, new Vector2(width, height), ShaderUniformDataType.Vec2);
            SetShaderValue(_post, _postEdgesLoc, smoothEdges ? 1f : 0f, ShaderUniformDataType.Float);
            SetShaderValue(_post, _postTexelLoc, texel, ShaderUniformDataType.Vec2);
            (shader, shaded) = (_post, true);
        }
        else if (smoothEdges && EdgeFilterAvailable)
        {
            SetShaderValue(_edge, _edgeTexelLoc, texel, ShaderUniformDataType.Vec2);
            (shader, shaded) = (_edge, true);
        }
        if (shaded) BeginShaderMode(shader);
        // The texture is stored upside down: a negative source height flips it back.
        var source = new Rectangle(0, 0, _target.Texture.Width, -_target.Texture.Height);
        DrawTexturePro(_target.Texture, source, new Rectangle(0, 0, width, height), Vector2.Zero, 0f, Color.White);
        if (shaded) EndShaderMode();
    }

    private void Release()
    {
        if (_hasTarget) UnloadRenderTexture(_target);
        _hasTarget = false;
    }

    public void Dispose()
    {
        Release();
        if (PostAvailable) UnloadShader(_post);
        if (EdgeFilterAvailable) UnloadShader(_edge);
        PostAvailable = EdgeFilterAvailable = false;
    }
}
