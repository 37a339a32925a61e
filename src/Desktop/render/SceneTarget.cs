using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace DrivingSchool.Desktop.Render;

/// <summary>
/// The off-screen picture the 3D scene is drawn into when it is drawn smaller than the window (the lowest quality
/// levels) or through the post-processing shader, and the step that puts it on screen.
/// </summary>
internal sealed class SceneTarget : IDisposable
{
    private RenderTexture2D _target;
    private Shader _post;
    private int _viewSizeLoc = -1;
    private bool _hasTarget;

    public bool PostAvailable { get; private set; }

    public int Width => _hasTarget ? _target.Texture.Width : 0;
    public int Height => _hasTarget ? _target.Texture.Height : 0;

    public void Init()
    {
        _post = LoadShaderFromMemory((string?)null, WorldShaders.PostFragment);
        PostAvailable = IsShaderValid(_post);
        if (PostAvailable) _viewSizeLoc = GetShaderLocation(_post, "viewSize");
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
    public void Present(int width, int height, bool postProcess)
    {
        var usePost = postProcess && PostAvailable;
        if (usePost)
        {
            SetShaderValue(_post, _viewSizeLoc, new Vector2(width, height), ShaderUniformDataType.Vec2);
            BeginShaderMode(_post);
        }
        // The texture is stored upside down: a negative source height flips it back.
        var source = new Rectangle(0, 0, _target.Texture.Width, -_target.Texture.Height);
        DrawTexturePro(_target.Texture, source, new Rectangle(0, 0, width, height), Vector2.Zero, 0f, Color.White);
        if (usePost) EndShaderMode();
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
        PostAvailable = false;
    }
}
