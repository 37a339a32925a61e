using System.Numerics;
using DrivingSchool.Platform.Render;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace DrivingSchool.Desktop.Render;

/// <summary>
/// Draws blob shadows: one unit quad with a soft round alpha falloff, stretched to each shadow's size, laid just
/// above the road paint and blended without writing depth, so overlapping shadows never flicker.
/// </summary>
internal sealed class BlobShadowPainter : IDisposable
{
    /// <summary>Above <see cref="MeshBuilder.MarkingLift"/>, so a shadow also darkens the lines it crosses.</summary>
    public const float Lift = 0.065f;

    private const int TextureSize = 64;

    private Model _quad;
    private Texture2D _texture;
    private bool _ready;

    public unsafe void Init(Shader shader)
    {
        var image = GenImageColor(TextureSize, TextureSize, new Color(0, 0, 0, 0));
        var pixels = (Color*)image.Data;
        for (var y = 0; y < TextureSize; y++)
        for (var x = 0; x < TextureSize; x++)
        {
            var dx = (x + 0.5f) / TextureSize * 2f - 1f;
            var dy = (y + 0.5f) / TextureSize * 2f - 1f;
            var r = MathF.Min(MathF.Sqrt(dx * dx + dy * dy), 1f);
            // An even core under the body fading smoothly to nothing at the rim: soft contact shade, not a decal.
            var t = Math.Clamp((r - 0.4f) / 0.6f, 0f, 1f);
            var a = 1f - t * t * (3f - 2f * t);
            pixels[y * TextureSize + x] = new Color((byte)0, (byte)0, (byte)0, (byte)(a * 255f));
        }
        _texture = LoadTextureFromImage(image);
        UnloadImage(image);
        GenTextureMipmaps(ref _texture);
        SetTextureFilter(_texture, TextureFilter.Trilinear);
        SetTextureWrap(_texture, TextureWrap.Clamp);

        _quad = LoadModelFromMesh(GenMeshPlane(1f, 1f, 1, 1));
        SetMaterialShader(ref _quad, 0, ref shader);
        SetMaterialTexture(ref _quad, 0, MaterialMapIndex.Albedo, ref _texture);
        _ready = true;
    }

    /// <summary>Draws the shadows; call inside 3D mode after the opaque meshes, with the shadow shader's fog set.</summary>
    public void Draw(IReadOnlyList<ShadowDraw> shadows)
    {
        if (!_ready || shadows.Count == 0) return;
        Rlgl.DisableDepthMask();
        BeginBlendMode(BlendMode.Alpha);
        for (var i = 0; i < shadows.Count; i++)
        {
            var s = shadows[i];
            var world = Matrix4x4.CreateScale(s.Size.X, 1f, s.Size.Y) * Matrix4x4.CreateRotationY(s.Yaw) *
                        Matrix4x4.CreateTranslation(s.Centre + new Vector3(0f, Lift, 0f));
            _quad.Transform = Matrix4x4.Transpose(world);
            DrawModel(_quad, Vector3.Zero, 1f, new Color((byte)0, (byte)0, (byte)0, (byte)(s.Opacity * 255f)));
        }
        EndBlendMode();
        Rlgl.EnableDepthMask();
    }

    public void Dispose()
    {
        if (!_ready) return;
        UnloadModel(_quad);
        UnloadTexture(_texture);
        _ready = false;
    }
}
