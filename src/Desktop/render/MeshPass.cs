using System.Numerics;
using Raylib_cs;

namespace DrivingSchool.Desktop.Render;

/// <summary>
/// Draws many uploaded meshes with one shader kept bound. raylib's DrawModel binds and unbinds the shader, textures
/// and buffers around every call; on a software GL driver that re-validation is what a draw call costs, so the world
/// pass sets only the per-mesh uniforms (matrices and tint) between draws instead. Use inside 3D mode.
/// </summary>
internal sealed unsafe class MeshPass
{
    private Shader _shader;
    private Matrix4x4 _viewProjection;
    private int _model, _normal, _mvp, _diffuse;
    private bool _open, _textured;

    /// <summary>Binds the shader and the white texture for a run of draws under the current 3D camera.</summary>
    public void Begin(Shader shader)
    {
        _shader = shader;
        _model = shader.Locs[(int)ShaderLocationIndex.MatrixModel];
        _normal = shader.Locs[(int)ShaderLocationIndex.MatrixNormal];
        _mvp = shader.Locs[(int)ShaderLocationIndex.MatrixMvp];
        _diffuse = shader.Locs[(int)ShaderLocationIndex.ColorDiffuse];
        // raylib's matrices, read as System.Numerics values, multiply in column-vector order.
        _viewProjection = Rlgl.GetMatrixProjection() * Rlgl.GetMatrixModelview();
        Rlgl.EnableShader(shader.Id);
        // The world's own shader reads vertex colours only; raylib's fallback shader samples a texture.
        _textured = shader.Locs[(int)ShaderLocationIndex.MapAlbedo] >= 0;
        if (_textured)
        {
            var slot = 0;
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(Rlgl.GetTextureIdDefault());
            Rlgl.SetUniform(shader.Locs[(int)ShaderLocationIndex.MapAlbedo], &slot, (int)ShaderUniformDataType.Int, 1);
        }
        _open = true;
    }

    /// <summary>Draws one mesh at a System.Numerics world matrix, its vertex colours multiplied by <paramref name="tint"/>.</summary>
    public void Draw(in Mesh mesh, in Matrix4x4 world, Color tint)
    {
        var model = Matrix4x4.Transpose(world);
        Matrix4x4.Invert(world, out var normal);
        Rlgl.SetUniformMatrix(_model, model);
        Rlgl.SetUniformMatrix(_normal, normal);
        Rlgl.SetUniformMatrix(_mvp, _viewProjection * model);
        var color = new Vector4(tint.R / 255f, tint.G / 255f, tint.B / 255f, tint.A / 255f);
        Rlgl.SetUniform(_diffuse, &color, (int)ShaderUniformDataType.Vec4, 1);
        Rlgl.EnableVertexArray(mesh.VaoId);
        if (mesh.Indices != null) Rlgl.DrawVertexArrayElements(0, mesh.TriangleCount * 3, null);
        else Rlgl.DrawVertexArray(0, mesh.VertexCount);
    }

    /// <summary>Sets a float uniform of the bound shader between draws.</summary>
    public void SetFloat(int location, float value) => Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Float, 1);

    public void End()
    {
        if (!_open) return;
        Rlgl.DisableVertexArray();
        if (_textured) Rlgl.DisableTexture();
        Rlgl.DisableShader();
        _open = false;
    }
}
