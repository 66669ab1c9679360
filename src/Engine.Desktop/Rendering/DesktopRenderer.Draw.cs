using System.Numerics;
using Raylib_cs;

namespace Engine.Desktop;

internal sealed unsafe partial class DesktopRenderer
{
    // ---- meshes ----

    GpuMesh UploadMesh(Mesh m)
    {
        var g = m.native as GpuMesh;
        // A mesh drawn under an earlier window keeps that context's buffer names: they mean nothing here.
        if (g != null && g.Context != context) g = null;
        if (g != null && g.Version == m.version) return g;
        bool fresh = g == null;
        if (g == null)
        {
            g = new GpuMesh { Context = context };
            uint id;
            Gl.GenVertexArrays(1, &id);
            g.Vao = id;
            Gl.GenBuffers(1, &id);
            g.Vbo = id;
            Gl.GenBuffers(1, &id);
            g.Ibo = id;
            Gl.BindVertexArray(g.Vao);
            Gl.BindBuffer(Gl.ARRAY_BUFFER, g.Vbo);
            Gl.VertexAttribPointer(0, 3, Gl.FLOAT, 0, GpuVertex.Size, 0);
            Gl.EnableVertexAttribArray(0);
            Gl.VertexAttribPointer(1, 3, Gl.FLOAT, 0, GpuVertex.Size, 12);
            Gl.EnableVertexAttribArray(1);
            Gl.VertexAttribPointer(2, 2, Gl.FLOAT, 0, GpuVertex.Size, 24);
            Gl.EnableVertexAttribArray(2);
            Gl.VertexAttribPointer(3, 4, Gl.UNSIGNED_BYTE, 1, GpuVertex.Size, 32);
            Gl.EnableVertexAttribArray(3);
            Gl.BindBuffer(Gl.ARRAY_BUFFER, instanceVbo);
            for (uint i = 0; i < 4; i++)
            {
                Gl.VertexAttribPointer(4 + i, 4, Gl.FLOAT, 0, 64, (nint)(i * 16));
                Gl.EnableVertexAttribArray(4 + i);
                Gl.VertexAttribDivisor(4 + i, 1);
            }
            Gl.BindBuffer(Gl.ELEMENT_ARRAY_BUFFER, g.Ibo);
            m.native = g;
        }
        else
        {
            Gl.BindVertexArray(g.Vao);
        }
        g.Version = m.version;

        int vc = m.vertexCount;
        int bytes = vc * GpuVertex.Size;
        if (vertexScratch.Length < bytes) vertexScratch = new byte[Math.Max(bytes, vertexScratch.Length * 2)];
        bool hasN = m.normals.Length >= vc, hasUv = m.uv0.Length >= vc, hasC = m.colors.Length >= vc;
        fixed (byte* vb = vertexScratch)
        {
            var v = (GpuVertex*)vb;
            for (int i = 0; i < vc; i++)
            {
                v[i].Position = m.positions[i];
                v[i].Normal = hasN ? m.normals[i] : Vector3.UnitY;
                v[i].Uv = hasUv ? m.uv0[i] : Vector2.Zero;
                if (hasC)
                {
                    var c = m.colors[i];
                    v[i].Color = Color32.ToByte(c.R) | ((uint)Color32.ToByte(c.G) << 8) | ((uint)Color32.ToByte(c.B) << 16) | ((uint)Color32.ToByte(c.A) << 24);
                }
                else v[i].Color = 0xFFFFFFFF;
            }
            Gl.BindBuffer(Gl.ARRAY_BUFFER, g.Vbo);
            if (vc > g.VertexCapacity)
            {
                g.VertexCapacity = Math.Max(vc, 4);
                Gl.BufferData(Gl.ARRAY_BUFFER, g.VertexCapacity * GpuVertex.Size, vb, Gl.DYNAMIC_DRAW);
            }
            else if (bytes > 0) Gl.BufferSubData(Gl.ARRAY_BUFFER, 0, bytes, vb);
        }

        int subs = m.SubMeshCount;
        if (g.SubOffsets.Length < subs)
        {
            g.SubOffsets = new int[subs];
            g.SubCounts = new int[subs];
        }
        int total = 0;
        for (int s = 0; s < subs; s++) total += m.subMeshCounts[s];
        if (indexScratch.Length < total) indexScratch = new uint[Math.Max(total, indexScratch.Length * 2)];
        int o = 0;
        bool bad = false;
        for (int s = 0; s < subs; s++)
        {
            g.SubOffsets[s] = o;
            var src = m.subMeshes[s];
            int n = m.subMeshCounts[s];
            for (int i = 0; i + 2 < n; i += 3)
            {
                uint a = (uint)src[i], b = (uint)src[i + 1], c = (uint)src[i + 2];
                if (a >= vc || b >= vc || c >= vc) { a = b = c = 0; bad = true; }
                Coords.Wind(ref a, ref b, ref c);
                indexScratch[o++] = a;
                indexScratch[o++] = b;
                indexScratch[o++] = c;
            }
            g.SubCounts[s] = o - g.SubOffsets[s];
        }
        if (bad && warnedMeshes.Add(m.InstanceId))
            Log.Warning($"[DesktopRenderer] mesh '{m.Name}' has triangles that reference missing vertices; they are not drawn");
        Gl.BindBuffer(Gl.ELEMENT_ARRAY_BUFFER, g.Ibo);
        fixed (uint* ib = indexScratch)
        {
            if (o > g.IndexCapacity)
            {
                g.IndexCapacity = Math.Max(o, 3);
                Gl.BufferData(Gl.ELEMENT_ARRAY_BUFFER, g.IndexCapacity * 4, ib, Gl.DYNAMIC_DRAW);
            }
            else if (o > 0) Gl.BufferSubData(Gl.ELEMENT_ARRAY_BUFFER, 0, o * 4, ib);
        }
        if (fresh && m.coarser.Length > 0)
        {
            // Its coarser versions go up with it: first drawn in play, they would allocate there.
            foreach (var (coarse, _) in m.coarser) UploadMesh(coarse);
            Gl.BindVertexArray(g.Vao);
            Gl.BindBuffer(Gl.ARRAY_BUFFER, g.Vbo);
        }
        return g;
    }

    public void Release(Mesh mesh)
    {
        if (mesh.native is GpuMesh g && g.Context == context)
        {
            uint id = g.Vao; Gl.DeleteVertexArrays(1, &id);
            id = g.Vbo; Gl.DeleteBuffers(1, &id);
            id = g.Ibo; Gl.DeleteBuffers(1, &id);
        }
        mesh.native = null;
    }

    int sentInstanceVersion = -1;

    /// <summary>
    /// An instanced draw of the bound mesh. Every instance matrix of the frame goes to the GPU in
    /// one upload (again only when matrices were added) and each draw starts at its own: a buffer
    /// rewritten under draws still queued would make a software rasteriser finish them first.
    /// </summary>
    void DrawInstances(int count, nint indexOffset, int start, int instances)
    {
        if (Gl.HasBaseInstance)
        {
            if (sentInstanceVersion != RenderPipeline.InstanceVersion)
            {
                sentInstanceVersion = RenderPipeline.InstanceVersion;
                int n = RenderPipeline.InstanceCount;
                EnsureInstanceCapacity(n);
                Gl.BindBuffer(Gl.ARRAY_BUFFER, instanceVbo);
                // A fresh store for the new contents: the draws queued on the old one keep theirs.
                Gl.BufferData(Gl.ARRAY_BUFFER, instanceCapacity * 64, null, Gl.STREAM_DRAW);
                fixed (Matrix4x4* m = RenderPipeline.InstanceMatrices) Gl.BufferSubData(Gl.ARRAY_BUFFER, 0, n * 64, m);
            }
            Gl.DrawElementsInstancedBaseInstance(Gl.TRIANGLES, count, Gl.UNSIGNED_INT, indexOffset, instances, (uint)start);
            return;
        }
        EnsureInstanceCapacity(instances);
        Gl.BindBuffer(Gl.ARRAY_BUFFER, instanceVbo);
        Gl.BufferData(Gl.ARRAY_BUFFER, instanceCapacity * 64, null, Gl.STREAM_DRAW);
        fixed (Matrix4x4* m = &RenderPipeline.InstanceMatrices[start]) Gl.BufferSubData(Gl.ARRAY_BUFFER, 0, instances * 64, m);
        Gl.DrawElementsInstanced(Gl.TRIANGLES, count, Gl.UNSIGNED_INT, indexOffset, instances);
    }

    void EnsureInstanceCapacity(int count)
    {
        if (count <= instanceCapacity) return;
        instanceCapacity = Math.Max(count, instanceCapacity * 2);
        Gl.BindBuffer(Gl.ARRAY_BUFFER, instanceVbo);
        Gl.BufferData(Gl.ARRAY_BUFFER, instanceCapacity * 64, null, Gl.STREAM_DRAW);
    }

    // ---- property lookup: the block first, then the material ----

    static Vector4 Value(Material m, MaterialPropertyBlock? b, int id, Vector4 fallback)
    {
        if (b != null && b.props.TryGet(id, out var v)) return v;
        return m.props.TryGet(id, out v) ? v : fallback;
    }

    static Texture? TextureValue(Material m, MaterialPropertyBlock? b, int id)
    {
        if (b != null && b.props.TryGetTexture(id, out var t)) return t;
        return m.props.TryGetTexture(id, out t) ? t : null;
    }

    static Vector4 ToVec(Color c) => new(c.R, c.G, c.B, c.A);

    /// <summary>A colour into the shaders' lighting space (gamma 2: squared).</summary>
    static Color Lin(Color c) => new(c.R * c.R, c.G * c.G, c.B * c.B, c.A);

    // ---- camera values per program ----

    void SetCameraUniforms(GpuProgram p)
    {
        if (p.CameraSerial == cameraSerial) return;
        p.CameraSerial = cameraSerial;
        var vp = Coords.GpuViewProjection(camera.ViewProjection);
        GpuProgram.Set(p.Loc("u_viewProj"), vp);
        GpuProgram.Set(p.Loc("u_camPos"), camera.Position);
        if (!p.TakesLighting) return;
        ref readonly var l = ref lighting;
        GpuProgram.Set(p.Loc("u_hasLight"), l.HasMainLight ? 1f : 0f);
        GpuProgram.Set(p.Loc("u_lightDir"), l.MainDirection);
        GpuProgram.SetRgb(p.Loc("u_lightColor"), Lin(l.MainColor));
        GpuProgram.SetRgb(p.Loc("u_ambSky"), Lin(l.AmbientSky));
        GpuProgram.SetRgb(p.Loc("u_ambEq"), Lin(l.AmbientEquator));
        GpuProgram.SetRgb(p.Loc("u_ambGround"), Lin(l.AmbientGround));
        bool sh = l.Shadows && ShadowMapsEnabled && shadowTex != 0;
        GpuProgram.Set(p.Loc("u_shadowOn"), sh ? 1f : 0f);
        GpuProgram.Set(p.Loc("u_shadowMatrix"), l.ShadowMatrix);
        GpuProgram.Set(p.Loc("u_shadowParams"), new Vector3(l.ShadowStrength, l.ShadowTexel * MathF.Max(l.ShadowNormalBias, 0f), 0.0015f * MathF.Max(l.ShadowBias, 0f) * 20f));
        GpuProgram.Set(p.Loc("u_shadowTexelUv"), shadowSize > 0 ? 1f / shadowSize : 0f);
        GpuProgram.Set(p.Loc("u_lightCount"), l.ExtraLightCount);
        for (int i = 0; i < l.ExtraLightCount; i++)
        {
            var d = l.Extra(i);
            GpuProgram.Set(LightLoc(p, "u_lightPos", i), d.Position);
            var lc = Lin(d.Color);
            GpuProgram.Set(LightLoc(p, "u_lightCol", i), new Vector4(lc.R, lc.G, lc.B, d.Range));
            GpuProgram.Set(LightLoc(p, "u_lightSpot", i), new Vector4(d.SpotDirection, d.SpotCos));
        }
        GpuProgram.Set(p.Loc("u_fog"), new Vector4(l.Fog ? (int)l.FogMode : 0, l.FogDensity, l.FogStart, l.FogEnd));
        GpuProgram.SetRgb(p.Loc("u_fogColor"), Lin(l.FogColor));
        Gl.ActiveTexture(Gl.TEXTURE0 + 1);
        Gl.BindTexture(Gl.TEXTURE_2D, sh ? shadowSampled : 0);
        Gl.ActiveTexture(Gl.TEXTURE0);
    }

    static readonly string[,] lightNames = BuildLightNames();

    static string[,] BuildLightNames()
    {
        var n = new string[3, 4];
        string[] b = { "u_lightPos", "u_lightCol", "u_lightSpot" };
        for (int k = 0; k < 3; k++)
            for (int i = 0; i < 4; i++) n[k, i] = $"{b[k]}[{i}]";
        return n;
    }

    static int LightLoc(GpuProgram p, string baseName, int i) =>
        p.Loc(lightNames[baseName == "u_lightPos" ? 0 : baseName == "u_lightCol" ? 1 : 2, i]);

    // ---- draws ----

    public void Draw(in DrawItem item, in CameraSetup setup)
    {
        Enter();
        try
        {
            if (item.Kind == DrawKind.Particles)
            {
                RenderProfile.Enter(RenderStage.Particles);
                DrawParticles(item);
            }
            else if (item.Mesh != null)
            {
                RenderProfile.Enter(item.Queue > RenderQueue.GeometryLast ? RenderStage.Transparent : RenderStage.Opaque);
                DrawMesh(item);
            }
        }
        finally { Leave(); }
    }

    void DrawMesh(in DrawItem item)
    {
        var mat = item.Material;
        var shader = mat.Shader;
        var props = item.Props;
        GpuProgram p;
        int mode = 0;
        var tex = item.TextureOverride ?? TextureValue(mat, props, ShaderIds.MainTex) ?? (shader.Kind == ShaderKind.CameraFeed ? TextureValue(mat, props, ShaderIds.Tex) : null);
        // Without a texture the programs read plain white: the variants that skip the look-up.
        bool plain = tex == null || !tex.IsAlive;
        switch (shader.Kind)
        {
            case ShaderKind.Lit: p = LitProgram(item, plain); break;
            case ShaderKind.ShadowCatcher: p = catcher; break;
            case ShaderKind.Ribbon: p = ribbon; break;
            case ShaderKind.Text: mode = 1; p = UnlitProgram(mat, mode, plain); break;
            case ShaderKind.ProgressBar: mode = 2; p = UnlitProgram(mat, mode, plain); break;
            case ShaderKind.CameraFeed: mode = 3; p = UnlitProgram(mat, mode, plain); break;
            case ShaderKind.Skybox: return;
            case ShaderKind.Program:
                p = shader.Program != null ? ProgramOf(shader) : unlit;
                if (p == unlit) p = UnlitProgram(mat, 0, plain);
                break;
            default: p = UnlitProgram(mat, 0, plain); break;
        }
        var mesh = UploadMesh(item.Mesh!);
        int sub = Math.Clamp(item.SubMesh, 0, item.Mesh!.SubMeshCount - 1);
        int count = mesh.SubCounts[sub];
        if (count == 0) return;
        // The catcher is drawn once per part of the screen its shadows can fall on; all else once, whole.
        bool scissored = false;
        int parts = 1;
        if (p == catcher)
        {
            // The catcher darkens only where the shadow map has shadows: nowhere without one,
            // and never outside the casters' boxes in it, so it is drawn only where those show.
            if (!lighting.Shadows || !ShadowMapsEnabled || shadowTex == 0) return;
            if (!CatcherParts(item.Mesh.Bounds.Transformed(item.Matrix), out scissored)) return;
            if (scissored) parts = catcherParts.Count;
        }
        else if (redrawing)
        {
            scissored = true;
            parts = redrawParts.Count;
            // A still draw drawn again writes the depth it has in the kept world, to the bit: only its colours change.
            if (FollowingFrame)
                for (int i = 0; i < parts; i++) DrawnWithin(redrawParts[i].X0, redrawParts[i].Y0, redrawParts[i].X1, redrawParts[i].Y1, false);
        }
        else if (FollowingFrame)
        {
            var b = item.Mesh.Bounds;
            bool depth = shader.ZWrite && shader.Blend == BlendMode.Opaque;
            if (item.InstanceStart >= 0)
                for (int k = 0; k < item.InstanceCount; k++) DrawnWithin(b.Transformed(RenderPipeline.InstanceMatrices[item.InstanceStart + k]), depth);
            else DrawnWithin(b.Transformed(item.Matrix), depth);
        }

        UseProgram(p);
        SetCameraUniforms(p);
        SetBlend(shader.Blend);
        bool transparent = shader.Blend != BlendMode.Opaque;
        SetDepth(shader.ZTest, shader.ZWrite && !transparent);
        SetCull(shader.Cull);
        p.ResolveDrawLocations();

        bool same = p.LastMaterial == mat && p.LastMaterialVersion == mat.Version && p.LastProps == props
            && (props == null || p.LastPropsVersion == props.props.Version) && p.LastTint == item.Tint && p.LastTexture == tex
            && p.LastReceive == item.ReceiveShadows && p.LastProbe == item.Probe && p.LastSerial == cameraSerial && p.LastMode == mode;
        if (!same)
        {
            p.LastMaterial = mat;
            p.LastMaterialVersion = mat.Version;
            p.LastProps = props;
            p.LastPropsVersion = props?.props.Version ?? 0;
            p.LastTint = item.Tint;
            p.LastTexture = tex;
            p.LastReceive = item.ReceiveShadows;
            p.LastProbe = item.Probe;
            p.LastSerial = cameraSerial;
            p.LastMode = mode;
            SetMaterialUniforms(p, item, mat, props, shader, mode, tex);
            RenderProfile.StateChanges++;
        }
        else Gl.BindTexture(Gl.TEXTURE_2D, TextureId(tex));

        Gl.BindVertexArray(mesh.Vao);
        int instanced = item.InstanceStart >= 0 ? 1 : 0;
        if (p.LastInstanced != instanced) { GpuProgram.Set(p.LInstanced, instanced); p.LastInstanced = instanced; }
        if (item.InstanceStart < 0) GpuProgram.Set(p.LModel, item.Matrix);
        if (scissored) Gl.Enable(Gl.SCISSOR_TEST);
        for (int part = 0; part < parts; part++)
        {
            (int X, int Y, int Width, int Height)? scissor = null;
            if (scissored)
            {
                var r = redrawing ? redrawParts[part] : catcherParts[part];
                scissor = (r.X0, r.Y0, r.X1 - r.X0, r.Y1 - r.Y0);
                Gl.Scissor(r.X0, r.Y0, r.X1 - r.X0, r.Y1 - r.Y0);
            }
            if (Record(FrameRecording.StepKind.Mesh, p) is { } rec)
            {
                rec.Scissor = scissor;
                rec.Mesh = item.Mesh;
                rec.SubMesh = sub;
                rec.Model = item.Matrix;
                if (item.InstanceStart >= 0) rec.Instances = RenderPipeline.InstanceMatrices.AsSpan(item.InstanceStart, item.InstanceCount).ToArray();
            }
            if (item.InstanceStart >= 0)
            {
                DrawInstances(count, mesh.SubOffsets[sub] * 4, item.InstanceStart, item.InstanceCount);
                RenderProfile.DrawCalls++;
                RenderProfile.Triangles += count / 3 * item.InstanceCount;
                if (item.Renderer != null && part == 0) RenderProfile.Batched += item.InstanceCount - 1;
            }
            else
            {
                Gl.DrawElements(Gl.TRIANGLES, count, Gl.UNSIGNED_INT, mesh.SubOffsets[sub] * 4);
                RenderProfile.DrawCalls++;
                RenderProfile.Triangles += count / 3;
            }
        }
        if (scissored) Gl.Disable(Gl.SCISSOR_TEST);
    }

    // While still draws are drawn again under the moving casters' shadows: the parts of the viewport where those may fall on the draw.
    bool redrawing;
    readonly TexelRects redrawParts = new();

    /// <summary>Where a caster outside the still casters' layer stands in the map, and the height of its top.</summary>
    struct MovingCaster
    {
        public TexelRect Texels;
        public float TopOfCaster;
        // Filled each frame it is redrawn under: the height above which it shadows nothing, and its
        // corner rays along the light (Along false: the light runs flat, and may shadow a receiver anywhere).
        public float Top;
        public bool Along;
        public RayCorners From, Dir;
    }

    [System.Runtime.CompilerServices.InlineArray(4)]
    struct RayCorners { Vector3 first; }

    // The casters outside the layer: kept apart unless one holds another (parts of one character),
    // since each is followed along the light on its own and two far apart joined would reach over
    // all that lies between them; past the room for them, the two closest are joined.
    readonly MovingCaster[] movingCaster = new MovingCaster[32];
    int movingCasters;

    void AddMovingCaster(MovingCaster m)
    {
        if (m.Texels.Empty) return;
        for (int i = 0; i < movingCasters; i++)
        {
            ref var o = ref movingCaster[i];
            var u = o.Texels.Union(m.Texels);
            if (u.Area > Math.Max(o.Texels.Area, m.Texels.Area)) continue;
            o.Texels = u;
            o.TopOfCaster = MathF.Max(o.TopOfCaster, m.TopOfCaster);
            return;
        }
        if (movingCasters == movingCaster.Length)
        {
            int best = 0;
            long grow = long.MaxValue;
            for (int i = 0; i < movingCasters; i++)
            {
                long g = movingCaster[i].Texels.Union(m.Texels).Area - movingCaster[i].Texels.Area;
                if (g < grow) (grow, best) = (g, i);
            }
            ref var o = ref movingCaster[best];
            o.Texels = o.Texels.Union(m.Texels);
            o.TopOfCaster = MathF.Max(o.TopOfCaster, m.TopOfCaster);
            return;
        }
        movingCaster[movingCasters++] = m;
    }

    public void RedrawUnderMovingShadows(ReadOnlySpan<DrawItem> still, in CameraSetup setup)
    {
        if (!ShadowsLookedUp || movingCasters == 0 || !ReferenceEquals(worldLayerCamera, camera.Camera)) return;
        if (!CasterRays()) return;
        Span<Vector3> box = stackalloc Vector3[8];
        for (int i = 0; i < still.Length; i++)
        {
            ref readonly var it = ref still[i];
            if (it.Kind != DrawKind.Mesh || it.Mesh == null || !it.ReceiveShadows || it.Material.Shader.Kind != ShaderKind.Lit) continue;
            bool cuboid = !camera.Orthographic && IsCuboid(it.Mesh);
            if (it.InstanceStart < 0)
            {
                if (PartsUnderMovingShadows(it.Mesh, it.Matrix, cuboid, box)) RedrawIn(it, setup);
                continue;
            }
            // Each instance of a batch on its own (most stand where no moving shadow falls), drawn
            // as an instance still: the same vertex path gives the same depth to the bit.
            var one = it;
            one.InstanceCount = 1;
            for (int k = 0; k < it.InstanceCount; k++)
            {
                one.InstanceStart = it.InstanceStart + k;
                if (PartsUnderMovingShadows(it.Mesh, RenderPipeline.InstanceMatrices[one.InstanceStart], cuboid, box)) RedrawIn(one, setup);
            }
        }
    }

    void RedrawIn(in DrawItem it, in CameraSetup setup)
    {
        redrawParts.JoinOverlapping();
        redrawing = true;
        try { Draw(it, setup); }
        finally { redrawing = false; }
    }

    /// <summary>The parts of the viewport where the moving casters' shadows may fall on one still mesh (into <see cref="redrawParts"/>); false when none.</summary>
    bool PartsUnderMovingShadows(Mesh mesh, in Matrix4x4 m, bool cuboid, Span<Vector3> box)
    {
        redrawParts.Clear();
        var world = mesh.Bounds.Transformed(m);
        var eye = camera.Position;
        // A box that stands square is its own bounds: seen from outside, the shadow shows only on the
        // faces turned to the eye (from inside, on any).
        Span<Vector3> quad = stackalloc Vector3[4];
        bool faces = cuboid && m.M12 == 0f && m.M13 == 0f && m.M21 == 0f && m.M23 == 0f && m.M31 == 0f && m.M32 == 0f
            && !(eye.X > world.Min.X && eye.X < world.Max.X && eye.Y > world.Min.Y && eye.Y < world.Max.Y && eye.Z > world.Min.Z && eye.Z < world.Max.Z);
        for (int j = 0; j < movingCasters; j++)
        {
            ref readonly var c = ref movingCaster[j];
            var under = world;
            if (c.Top < world.Min.Y) continue;
            if (c.Top < world.Max.Y) under.SetMinMax(world.Min, new Vector3(world.Max.X, c.Top, world.Max.Z));
            if (!ShadowFootprint(under, c, out var shadowed)) continue;
            if (!faces)
            {
                AddPixelsOf(shadowed, box);
                continue;
            }
            for (int f = 0; f < 6; f++)
            {
                int axis = f >> 1;
                bool high = (f & 1) != 0;
                float at = high ? Axis(under.Max, axis) : Axis(under.Min, axis);
                float e = Axis(eye, axis);
                if (high ? e <= at : e >= at) continue;
                // The top cut down to the caster's lies inside the box: nothing there shows.
                if (axis == 1 && high && under.Max.Y < world.Max.Y) continue;
                var fmin = under.Min;
                var fmax = under.Max;
                SetAxis(ref fmin, axis, at);
                SetAxis(ref fmax, axis, at);
                var face = new Bounds();
                face.SetMinMax(fmin, fmax);
                if (!ShadowFootprint(face, c, out var onFace)) continue;
                // Under a low light the shadow is a long slanting strip, whose square bounds take in
                // far more of the face, and of the view, than it does: where the strip lies on the
                // face whole, the parts are cut from the strip itself.
                if (!ShadowOnFace(face, axis, at, c, quad) || !AddPixelsOfQuad(quad)) AddPixelsOf(onFace, box);
            }
        }
        return redrawParts.Count > 0;
    }

    /// <summary>
    /// Each moving caster's four corner rays along the light (its rectangle in the map widened by
    /// the look-up's reach) and, under a light that falls downward, the height above which it
    /// shadows nothing; false when the rays cannot be followed (the map's view is not the light's).
    /// </summary>
    bool CasterRays()
    {
        var m = lighting.ShadowMatrix;
        if (castersView != m || !Matrix4x4.Invert(m, out var inv)) return false;
        float toClip = 2f / Math.Max(1, shadowSize);
        float margin = shadowSize > 0 ? 8f / shadowSize : 0.01f;
        bool downward = lighting.HasMainLight && lighting.MainDirection.Y < -0.05f;
        // The look-up's reach above a caster's top: its normal offset and filter, with room to spare.
        float spare = lighting.ShadowTexel * 4f;
        for (int j = 0; j < movingCasters; j++)
        {
            ref var c = ref movingCaster[j];
            var t = c.Texels;
            var lo = Vector2.Max(new Vector2(t.X0 * toClip - 1f, t.Y0 * toClip - 1f) - new Vector2(margin), new Vector2(-1f - margin));
            var hi = Vector2.Min(new Vector2(t.X1 * toClip - 1f, t.Y1 * toClip - 1f) + new Vector2(margin), new Vector2(1f + margin));
            c.Along = true;
            for (int i = 0; i < 4; i++)
            {
                float x = (i & 1) == 0 ? lo.X : hi.X, y = (i & 2) == 0 ? lo.Y : hi.Y;
                var a4 = Vector4.Transform(new Vector4(x, y, 0f, 1f), inv);
                var b4 = Vector4.Transform(new Vector4(x, y, 1f, 1f), inv);
                var a = new Vector3(a4.X, a4.Y, a4.Z) / a4.W;
                c.From[i] = a;
                c.Dir[i] = new Vector3(b4.X, b4.Y, b4.Z) / b4.W - a;
                // A light along the receiver: the whole receiver may be shadowed.
                if (MathF.Abs(c.Dir[i].Y) < 1e-4f) c.Along = false;
            }
            c.Top = downward ? c.TopOfCaster + spare : float.MaxValue;
        }
        return true;
    }

    /// <summary>
    /// The part of a box where a moving caster's shadow may fall: its rays followed down onto the
    /// box's bottom and top heights, within the box; false when it falls beside it.
    /// </summary>
    static bool ShadowFootprint(in Bounds receiver, in MovingCaster c, out Bounds shadowed)
    {
        shadowed = receiver;
        if (!c.Along) return true;
        Vector3 lo = new(float.MaxValue), hi = new(float.MinValue);
        for (int i = 0; i < 4; i++)
        {
            var a = c.From[i];
            var d = c.Dir[i];
            for (int h = 0; h < 2; h++)
            {
                float yh = h == 0 ? receiver.Min.Y : receiver.Max.Y;
                var p = a + d * ((yh - a.Y) / d.Y);
                lo = Vector3.Min(lo, p);
                hi = Vector3.Max(hi, p);
            }
        }
        lo = Vector3.Max(lo, receiver.Min);
        hi = Vector3.Min(hi, receiver.Max);
        if (lo.X > hi.X || lo.Z > hi.Z) return false;
        shadowed.SetMinMax(lo, hi);
        return true;
    }

    /// <summary>
    /// The four points where a moving caster's corner rays meet the plane of a face of a box, in
    /// order round the caster's rectangle in the map: under a light that casts straight (its rays
    /// parallel), everything of the face its shadow can reach lies inside them. False when the rays
    /// run along the face, spread, or meet its plane anywhere outside the face.
    /// </summary>
    static bool ShadowOnFace(in Bounds face, int axis, float at, in MovingCaster c, Span<Vector3> quad)
    {
        if (!c.Along) return false;
        var d0 = c.Dir[0];
        float l0 = d0.Length();
        if (!(l0 > 0f)) return false;
        for (int i = 1; i < 4; i++)
            if (Vector3.Distance(c.Dir[i], d0) > 1e-4f * l0) return false;
        var size = face.Max - face.Min;
        float slack = 1e-4f * MathF.Max(1f, MathF.Max(size.X, MathF.Max(size.Y, size.Z)));
        for (int i = 0; i < 4; i++)
        {
            var a = c.From[i];
            var d = c.Dir[i];
            float toward = Axis(d, axis);
            if (MathF.Abs(toward) < 1e-6f * l0) return false;
            var q = a + d * ((at - Axis(a, axis)) / toward);
            SetAxis(ref q, axis, at);
            for (int k = 0; k < 3; k++)
                if (k != axis && (Axis(q, k) < Axis(face.Min, k) - slack || Axis(q, k) > Axis(face.Max, k) + slack)) return false;
            // Bits 0 and 1 of the rays' corners go round the rectangle as 0, 1, 3, 2.
            quad[i switch { 0 => 0, 1 => 1, 3 => 2, _ => 3 }] = q;
        }
        return true;
    }

    /// <summary>
    /// Adds the part of the viewport a flat four-sided patch (its corners in order round it) covers
    /// to the parts drawn again, cut into bands across the view, each as wide as the patch is in
    /// it (a slanting strip's bounds would hold the view's corners it passes by); false when part
    /// of it lies behind the eye.
    /// </summary>
    bool AddPixelsOfQuad(ReadOnlySpan<Vector3> quad)
    {
        var vp = camera.ViewProjection;
        Span<Vector2> s = stackalloc Vector2[4];
        float minY = float.MaxValue, maxY = float.MinValue;
        for (int i = 0; i < 4; i++)
        {
            var c = Vector4.Transform(new Vector4(quad[i], 1f), vp);
            if (c.W <= 1e-4f) return false;
            s[i] = new Vector2(camera.X + (c.X / c.W * 0.5f + 0.5f) * camera.Width, camera.Y + (c.Y / c.W * 0.5f + 0.5f) * camera.Height);
            minY = MathF.Min(minY, s[i].Y);
            maxY = MathF.Max(maxY, s[i].Y);
        }
        const int bands = 4;
        int top = camera.Y + camera.Height;
        int rowLo = Math.Max((int)MathF.Floor(minY) - 1, camera.Y), rowHi = Math.Min((int)MathF.Ceiling(maxY) + 1, top);
        if (rowHi <= rowLo) return true;
        for (int b = 0; b < bands; b++)
        {
            // Bands of whole rows that meet but do not overlap (overlapping parts are joined whole).
            int r0 = rowLo + (rowHi - rowLo) * b / bands, r1 = rowLo + (rowHi - rowLo) * (b + 1) / bands;
            if (r1 <= r0) continue;
            float ya = r0 - 1f, yb = r1 + 1f;
            float x0 = float.MaxValue, x1 = float.MinValue;
            // The patch within the band's rows (and a row beyond each side): each edge cut to them.
            for (int i = 0; i < 4; i++)
            {
                var p = s[i];
                var q = s[(i + 1) & 3];
                if (p.Y > q.Y) (p, q) = (q, p);
                if (q.Y < ya || p.Y > yb) continue;
                float dy = q.Y - p.Y;
                float ta = dy > 0f ? Math.Clamp((ya - p.Y) / dy, 0f, 1f) : 0f, tb = dy > 0f ? Math.Clamp((yb - p.Y) / dy, 0f, 1f) : 1f;
                float xa = p.X + (q.X - p.X) * ta, xb = p.X + (q.X - p.X) * tb;
                x0 = MathF.Min(x0, MathF.Min(xa, xb));
                x1 = MathF.Max(x1, MathF.Max(xa, xb));
            }
            if (x1 < x0) continue;
            int px0 = Math.Max((int)MathF.Floor(x0) - 1, camera.X), px1 = Math.Min((int)MathF.Ceiling(x1) + 1, camera.X + camera.Width);
            if (px1 > px0) redrawParts.Add(new TexelRect(px0, r0, px1, r1));
        }
        return true;
    }

    /// <summary>Adds the part of the viewport a box may cover to the parts drawn again.</summary>
    void AddPixelsOf(in Bounds box, Span<Vector3> corners)
    {
        Corners(box, corners);
        if (!PixelsOfBox(corners, out int x0, out int y0, out int x1, out int y1)) return;
        x0 = Math.Max(x0, camera.X); y0 = Math.Max(y0, camera.Y);
        x1 = Math.Min(x1, camera.X + camera.Width); y1 = Math.Min(y1, camera.Y + camera.Height);
        if (x1 > x0 && y1 > y0) redrawParts.Add(new TexelRect(x0, y0, x1, y1));
    }

    static float Axis(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    static void SetAxis(ref Vector3 v, int axis, float value)
    {
        if (axis == 0) v.X = value;
        else if (axis == 1) v.Y = value;
        else v.Z = value;
    }

    /// <summary>Whether every vertex of the mesh lies on a corner of its bounds: a box, which fills them.</summary>
    static bool IsCuboid(Mesh mesh)
    {
        int n = mesh.VertexCount;
        if (n < 8 || n > 64) return false;
        var b = mesh.Bounds;
        var lo = b.Min;
        var hi = b.Max;
        var pos = mesh.positions;
        for (int i = 0; i < n; i++)
        {
            var p = pos[i];
            if ((p.X != lo.X && p.X != hi.X) || (p.Y != lo.Y && p.Y != hi.Y) || (p.Z != lo.Z && p.Z != hi.Z)) return false;
        }
        return true;
    }

    // The parts of the viewport (pixels) where the catcher drawn now can show a shadow.
    readonly TexelRects catcherParts = new();

    /// <summary>
    /// The parts of the screen where a flat receiver (its world box) can catch a shadow: round each
    /// caster's box in the shadow map, followed along the light down onto the receiver, joined where
    /// they lie close. False when it catches none; <paramref name="scissored"/> false when one may
    /// reach anywhere (part of it behind the eye): the catcher is then drawn whole.
    /// </summary>
    bool CatcherParts(in Bounds world, out bool scissored)
    {
        scissored = false;
        catcherParts.Clear();
        Span<Vector3> box = stackalloc Vector3[8];
        float toClip = 2f / Math.Max(1, shadowSize);
        for (int i = 0; i < casterTexels.Count; i++)
        {
            var t = casterTexels[i];
            var lo = new Vector2(t.X0 * toClip - 1f, t.Y0 * toClip - 1f);
            var hi = new Vector2(t.X1 * toClip - 1f, t.Y1 * toClip - 1f);
            if (!ShadowBoxAround(world, lo, hi, box)) continue;
            if (!PixelsOf(box, out int x0, out int y0, out int x1, out int y1))
            {
                DrawnAnywhere();
                return true;
            }
            x0 = Math.Max(x0, camera.X); y0 = Math.Max(y0, camera.Y);
            x1 = Math.Min(x1, camera.X + camera.Width); y1 = Math.Min(y1, camera.Y + camera.Height);
            if (x1 <= x0 || y1 <= y0) continue;
            catcherParts.Add(new TexelRect(x0, y0, x1, y1));
            DrawnWithin(box);
        }
        // The catcher multiplies: where two parts overlapped it would darken twice.
        catcherParts.JoinOverlapping();
        scissored = true;
        return catcherParts.Count > 0;
    }

    // The light's view of the shadow map's last casters.
    Matrix4x4 castersView;

    void MeasureCasters(in Matrix4x4 lightViewProjection, ReadOnlySpan<DrawItem> casters)
    {
        castersView = lightViewProjection;
        casterTexels.Clear();
        Span<Vector3> c = stackalloc Vector3[8];
        for (int i = 0; i < casters.Length; i++)
        {
            ref readonly var it = ref casters[i];
            if (it.Mesh == null) continue;
            int n = it.InstanceStart >= 0 ? it.InstanceCount : 1;
            for (int k = 0; k < n; k++)
            {
                var m = it.InstanceStart >= 0 ? RenderPipeline.InstanceMatrices[it.InstanceStart + k] : it.Matrix;
                casterTexels.Add(LightTexels(it.Mesh.Bounds.Transformed(m), lightViewProjection, c));
            }
        }
    }

    /// <summary>The texels of the shadow map where a world box stands in the light's view.</summary>
    TexelRect LightTexels(in Bounds world, in Matrix4x4 lightViewProjection, Span<Vector3> corners)
    {
        Corners(world, corners);
        var lo = new Vector2(float.MaxValue);
        var hi = new Vector2(float.MinValue);
        foreach (var p in corners)
        {
            var l = Vector4.Transform(new Vector4(p, 1f), lightViewProjection);
            var q = new Vector2(l.X, l.Y) / l.W;
            lo = Vector2.Min(lo, q);
            hi = Vector2.Max(hi, q);
        }
        return ToTexels(lo, hi, shadowSize);
    }

    // Where in the shadow map its last casters stand (each, joined where close): no shadow falls
    // outside those rectangles.
    readonly TexelRects casterTexels = new();

    /// <summary>
    /// The corners (world space) of a box round the part of a flat receiver (its world box) where
    /// casters that stand within a rectangle of the light's view (x and y, −1 to 1) can cast a
    /// shadow: that rectangle, widened by
    /// the few texels the look-up reaches, followed along the light down onto the receiver's
    /// height. False when no shadow can fall on it.
    /// </summary>
    bool ShadowBoxAround(in Bounds world, Vector2 castersLo, Vector2 castersHi, Span<Vector3> corners)
    {
        var m = lighting.ShadowMatrix;
        float margin = shadowSize > 0 ? 8f / shadowSize : 0.01f;
        var lo = Vector2.Max(castersLo - new Vector2(margin), new Vector2(-1f - margin));
        var hi = Vector2.Min(castersHi + new Vector2(margin), new Vector2(1f + margin));
        if (castersView != m || lo.X > hi.X || lo.Y > hi.Y || !Matrix4x4.Invert(m, out var inv))
        {
            Corners(world, corners);
            return lo.X <= hi.X && lo.Y <= hi.Y;
        }
        var box = new Bounds();
        bool any = false;
        for (int i = 0; i < 4; i++)
        {
            float x = (i & 1) == 0 ? lo.X : hi.X, y = (i & 2) == 0 ? lo.Y : hi.Y;
            var a4 = Vector4.Transform(new Vector4(x, y, 0f, 1f), inv);
            var b4 = Vector4.Transform(new Vector4(x, y, 1f, 1f), inv);
            var a = new Vector3(a4.X, a4.Y, a4.Z) / a4.W;
            var d = new Vector3(b4.X, b4.Y, b4.Z) / b4.W - a;
            if (MathF.Abs(d.Y) < 1e-4f)
            {
                // A light along the receiver: the whole receiver, as it is.
                Corners(world, corners);
                return true;
            }
            for (int h = 0; h < 2; h++)
            {
                float yh = h == 0 ? world.Min.Y : world.Max.Y;
                var p = a + d * ((yh - a.Y) / d.Y);
                if (!any) { box = new Bounds(p, Vector3.Zero); any = true; }
                else box.Encapsulate(p);
            }
        }
        var bmin = Vector3.Max(box.Min, world.Min);
        var bmax = Vector3.Min(box.Max, world.Max);
        if (bmin.X > bmax.X || bmin.Z > bmax.Z) return false;
        box.SetMinMax(bmin, bmax);
        Corners(box, corners);
        return true;
    }

    /// <summary>The unlit program of a mode; the one that discards only for a cut-out material.</summary>
    GpuProgram UnlitProgram(Material mat, int mode, bool plain) =>
        UnlitVariant(mode + (mat.RenderQueue >= RenderQueue.AlphaTest && mat.RenderQueue <= RenderQueue.GeometryLast ? 4 : 0) + (plain ? 8 : 0)
            + (inCamera && camera.Grading != null ? UnlitGraded : 0));

    /// <summary>The lit program with only what this draw needs compiled in (same picture, less per-pixel work).</summary>
    GpuProgram LitProgram(in DrawItem item, bool plain)
    {
        var mat = item.Material;
        int v = plain ? LitPlain : 0;
        if (mat.RenderQueue >= RenderQueue.AlphaTest && mat.RenderQueue <= RenderQueue.GeometryLast) v |= LitCutout;
        if (item.ReceiveShadows && lighting.Shadows && ShadowMapsEnabled && shadowTex != 0) v |= LitShadows;
        if (lighting.ExtraLightCount > 0 || (item.Probe ?? lighting.Reflection) is Cubemap { IsAlive: true }) v |= LitExtras;
        else if (lighting.Fog) v |= LitFogOnly;
        if (lighting.Fog && (v & (LitExtras | LitFogOnly)) != 0 && lighting.FogMode is >= FogMode.Linear and <= FogMode.ExponentialSquared)
            v += LitFogKind * (int)lighting.FogMode;
        return LitVariant(v);
    }

    void SetMaterialUniforms(GpuProgram p, in DrawItem item, Material mat, MaterialPropertyBlock? props, Shader shader, int mode, Texture? tex)
    {
        var color = Value(mat, props, ShaderIds.Color, Vector4.One);
        if (shader.Kind == ShaderKind.Unlit && !(props?.props.Has(ShaderIds.Color) ?? false) && !mat.props.Has(ShaderIds.Color) && mat.props.TryGet(ShaderIds.TintColor, out var tc)) color = tc * 2f;
        GpuProgram.Set(p.LColor, color);
        GpuProgram.Set(p.LTint, ToVec(item.Tint));
        GpuProgram.Set(p.LMainST, Value(mat, props, ShaderIds.MainTexST, new Vector4(1, 1, 0, 0)));
        float cutoff = mat.RenderQueue >= RenderQueue.AlphaTest && mat.RenderQueue <= RenderQueue.GeometryLast ? Value(mat, props, ShaderIds.Cutoff, new Vector4(0.5f)).X : -1f;
        GpuProgram.Set(p.LCutoff, cutoff);
        GpuProgram.Set(p.LMode, mode);
        var emission = Value(mat, props, ShaderIds.EmissionColor, Vector4.Zero);
        if (p.IsLit)
        {
            GpuProgram.Set(p.LEmission, new Vector3(emission.X, emission.Y, emission.Z));
            GpuProgram.Set(p.LEmissionAdd, Value(mat, props, ShaderIds.EmissionAdd, Vector4.Zero).X);
            GpuProgram.Set(p.LGloss, MathX.Clamp01(Value(mat, props, ShaderIds.Glossiness, new Vector4(0.25f)).X));
            GpuProgram.Set(p.LReceive, item.ReceiveShadows ? 1f : 0f);
            var probe = item.Probe ?? lighting.Reflection;
            uint cube = CubeId(probe);
            GpuProgram.Set(p.LReflOn, cube != 0 ? 1f : 0f);
            GpuProgram.Set(p.LReflIntensity, item.Probe != null ? item.ProbeIntensity : lighting.ReflectionIntensity);
            Gl.ActiveTexture(Gl.TEXTURE0 + 2);
            Gl.BindTexture(Gl.TEXTURE_CUBE_MAP, cube);
            Gl.ActiveTexture(Gl.TEXTURE0);
        }
        else if (p == catcher)
        {
            GpuProgram.Set(p.LReceive, 1f);
            GpuProgram.Set(p.LCatcher, Value(mat, props, ShaderIds.ShadowStrength, new Vector4(0.6f)).X);
        }
        else
        {
            GpuProgram.Set(p.LEmission, new Vector3(emission.X, emission.Y, emission.Z) + new Vector3(Value(mat, props, ShaderIds.EmissionAdd, Vector4.Zero).X));
            if (mode == 2)
            {
                GpuProgram.Set(p.LProgress, Value(mat, props, ShaderIds.MainProgress, new Vector4(1)).X);
                GpuProgram.Set(p.LBackColor, Value(mat, props, ShaderIds.BackColor, new Vector4(0.15f, 0.15f, 0.15f, 0.8f)));
            }
            else if (mode == 3)
            {
                GpuProgram.Set(p.LRowA, Value(mat, props, ShaderIds.RowA, new Vector4(1, 0, 1.402f, -0.701f)));
                GpuProgram.Set(p.LRowB, Value(mat, props, ShaderIds.RowB, new Vector4(1, -0.3441f, -0.7141f, 0.5291f)));
                GpuProgram.Set(p.LRowC, Value(mat, props, ShaderIds.RowC, new Vector4(1, 1.772f, 0, -0.886f)));
            }
            if (p.Graded && camera.Grading is { } grading)
            {
                GpuProgram.Set(p.Loc("u_gradeA"), grading.GetVector(ShaderIds.RowA));
                GpuProgram.Set(p.Loc("u_gradeB"), grading.GetVector(ShaderIds.RowB));
                GpuProgram.Set(p.Loc("u_gradeC"), grading.GetVector(ShaderIds.RowC));
                var gc = grading.Color;
                GpuProgram.Set(p.Loc("u_gradeColor"), new Vector3(gc.R, gc.G, gc.B));
            }
        }
        if (shader.Kind == ShaderKind.Program && !p.IsUnlit)
        {
            SetNamedUniforms(p, mat.props);
            if (props != null) SetNamedUniforms(p, props.props);
        }
        Gl.BindTexture(Gl.TEXTURE_2D, TextureId(tex));
    }

    /// <summary>A content program's uniforms named as material properties take their values (the block's win).</summary>
    static void SetNamedUniforms(GpuProgram p, PropertyStore store)
    {
        for (int i = 0; i < store.Count; i++)
        {
            var (id, kind, v) = store.At(i);
            if (kind is PropertyKind.Texture or PropertyKind.Matrix) continue;
            int loc = p.Loc(Shader.PropertyName(id));
            if (kind == PropertyKind.Float) GpuProgram.Set(loc, v.X);
            else GpuProgram.Set(loc, v);
        }
    }

    void DrawParticles(in DrawItem item)
    {
        var psr = item.Particles;
        var ps = psr?.System;
        if (ps == null) return;
        var live = ps.Live;
        int n = live.Length;
        if (n == 0) return;
        if (particleScratch.Length < n * 9) particleScratch = new float[Math.Max(n * 9, particleScratch.Length * 2)];
        bool local = ps.SimulationSpace == ParticleSystemSimulationSpace.Local;
        var m = psr!.Transform.LocalToWorldMatrix;
        var scale = psr.Transform.LossyScale;
        float sizeScale = local ? MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z))) : 1f;
        for (int i = 0; i < n; i++)
        {
            ref readonly var pt = ref live[i];
            var pos = local ? Vector3.Transform(pt.Position, m) : pt.Position;
            ps.Evaluate(pt, out var c, out float size);
            int o = i * 9;
            particleScratch[o] = pos.X;
            particleScratch[o + 1] = pos.Y;
            particleScratch[o + 2] = pos.Z;
            particleScratch[o + 3] = size * sizeScale;
            particleScratch[o + 4] = c.R;
            particleScratch[o + 5] = c.G;
            particleScratch[o + 6] = c.B;
            particleScratch[o + 7] = c.A;
            particleScratch[o + 8] = -pt.Rotation * MathF.PI / 180f;
        }
        if (FollowingFrame && frameHoldsWorld != null && inCamera)
        {
            // Over a kept world each particle is followed on its own: a shower of drops spread over
            // the view covers little of it, and the box round them all would take the view back whole.
            for (int i = 0; i < n; i++)
            {
                int o = i * 9;
                var c = new Vector3(particleScratch[o], particleScratch[o + 1], particleScratch[o + 2]);
                var r = new Vector3(MathF.Abs(particleScratch[o + 3]));
                var one = new Bounds();
                one.SetMinMax(c - r, c + r);
                DrawnWithin(one, false);
            }
        }
        else if (FollowingFrame)
        {
            // A particle's quad turns round its centre within its size.
            var lo = new Vector3(float.MaxValue);
            var hi = new Vector3(float.MinValue);
            for (int i = 0; i < n; i++)
            {
                int o = i * 9;
                var c = new Vector3(particleScratch[o], particleScratch[o + 1], particleScratch[o + 2]);
                var r = new Vector3(MathF.Abs(particleScratch[o + 3]));
                lo = Vector3.Min(lo, c - r);
                hi = Vector3.Max(hi, c + r);
            }
            var box = new Bounds();
            box.SetMinMax(lo, hi);
            // Particles test depth and never write it.
            DrawnWithin(box, false);
        }
        Gl.BindVertexArray(particleVao);
        Gl.BindBuffer(Gl.ARRAY_BUFFER, particleVbo);
        if (n > particleCapacity)
        {
            particleCapacity = Math.Max(n, particleCapacity * 2);
            Gl.BufferData(Gl.ARRAY_BUFFER, particleCapacity * 36, null, Gl.STREAM_DRAW);
        }
        fixed (float* f = particleScratch) Gl.BufferSubData(Gl.ARRAY_BUFFER, 0, n * 36, f);

        var mat = item.Material;
        UseProgram(particle);
        SetCameraUniforms(particle);
        var camT = camera.Camera?.Transform;
        GpuProgram.Set(particle.Loc("u_camRight"), camT?.Right ?? Vector3.UnitX);
        GpuProgram.Set(particle.Loc("u_camUp"), camT?.Up ?? Vector3.UnitY);
        var color = Value(mat, item.Props, ShaderIds.Color, Vector4.One);
        if (mat.props.TryGet(ShaderIds.TintColor, out var tc) && !mat.props.Has(ShaderIds.Color)) color = tc * 2f;
        GpuProgram.Set(particle.Loc("u_color"), color);
        SetBlend(mat.Shader.Blend == BlendMode.Opaque ? BlendMode.Alpha : mat.Shader.Blend);
        SetDepth(mat.Shader.ZTest, false);
        SetCull(CullMode.Off);
        Gl.BindTexture(Gl.TEXTURE_2D, TextureId(TextureValue(mat, item.Props, ShaderIds.MainTex) ?? RenderPipeline.SoftDisc));
        if (Record(FrameRecording.StepKind.Particles, particle) is { } rec)
        {
            rec.Data = particleScratch.AsSpan(0, n * 9).ToArray();
            rec.Count = n;
            rec.Right = camT?.Right ?? Vector3.UnitX;
            rec.Up = camT?.Up ?? Vector3.UnitY;
        }
        Gl.DrawArraysInstanced(Gl.TRIANGLES, 0, 6, n);
        RenderProfile.DrawCalls++;
    }

    // ---- shadows ----

    /// <summary>Where a caster stood and with what shape: the same key, the same depth in the map.</summary>
    struct CasterKey : IEquatable<CasterKey>
    {
        public Mesh? Mesh;
        public int Version;
        public bool TwoSided;
        public Matrix4x4 Matrix;

        public static CasterKey Of(in DrawItem c) => new()
        {
            Mesh = c.Mesh, Version = c.Mesh?.version ?? 0, TwoSided = c.Material.Shader.Cull == CullMode.Off, Matrix = c.Matrix,
        };

        public readonly bool Equals(CasterKey o) =>
            ReferenceEquals(Mesh, o.Mesh) && Version == o.Version && TwoSided == o.TwoSided && Matrix == o.Matrix;
    }

    /// <summary>One renderer's part (sub-mesh and material) that casts shadows.</summary>
    readonly record struct CasterId(Renderer Renderer, int SubMesh, Material Material)
    {
        public bool Equals(CasterId o) => ReferenceEquals(Renderer, o.Renderer) && SubMesh == o.SubMesh && ReferenceEquals(Material, o.Material);
        public override int GetHashCode() => HashCode.Combine(
            System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(Renderer), SubMesh, System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(Material));
    }

    sealed class CasterState
    {
        public CasterKey Last;
        public int StillFrames, SeenFrame, Layer;
    }

    // Casters that have stood still for a while are drawn once into a layer of their own, kept while
    // the light's view and that set stay the same. Each frame the layer is the shadow map as it is
    // (nothing moves) or is copied into it and the moving casters are drawn on top. Every camera
    // that draws shadows keeps a layer of its own: two cameras (the room behind the phone's view and
    // the level over it) each with its light's view and casters would otherwise undo each other's
    // layer every frame, and both be drawn afresh.
    sealed class ShadowLayer
    {
        public uint Fbo, Tex;
        public int Size;
        public int Serial;          // of the kept layer's contents (0: none)
        public int Members, Uses, PausedUntil;
        public Matrix4x4 View;
        public readonly Dictionary<CasterId, CasterState> Casters = new();
        public bool[] InLayer = new bool[64];
        public int Frame;
        public Camera? Camera;
    }

    readonly List<ShadowLayer> shadowLayers = new();
    int shadowLayerCheck;
    /// <summary>The depth texture the lit programs sample this frame.</summary>
    uint shadowSampled;

    ShadowLayer LayerFor(Camera? camera)
    {
        for (int i = 0; i < shadowLayers.Count; i++)
            if (ReferenceEquals(shadowLayers[i].Camera, camera)) return shadowLayers[i];
        var created = new ShadowLayer { Camera = camera };
        shadowLayers.Add(created);
        return created;
    }

    /// <summary>Frees the layers of cameras that are gone.</summary>
    void ForgetGoneCameras()
    {
        for (int i = shadowLayers.Count - 1; i >= 0; i--)
        {
            var l = shadowLayers[i];
            if (l.Camera == null || l.Camera.IsAlive) continue;
            FreeLayer(l);
            shadowLayers.RemoveAt(i);
        }
    }

    void FreeLayer(ShadowLayer l)
    {
        uint id;
        if (l.Tex != 0) { id = l.Tex; Gl.DeleteTextures(1, &id); }
        if (l.Fbo != 0) { id = l.Fbo; Gl.DeleteFramebuffers(1, &id); }
        l.Tex = l.Fbo = 0;
        l.Size = 0;
        l.Serial = 0;
        if (ReferenceEquals(mapHolds, l)) mapHolds = null;
    }

    /// <summary>
    /// Frames a caster must keep its place before it goes into the kept layer: what moves now and
    /// then (a blinking eye, a block rocking to rest) stays out of it and does not make it redrawn.
    /// </summary>
    internal const int StillFramesForLayer = 90;

    public void RenderShadowMap(in ShadowSetup shadow, ReadOnlySpan<DrawItem> casters)
    {
        if (!ShadowMapsEnabled) return;
        Enter();
        RenderProfile.Enter(RenderStage.Shadows);
        EnsureShadowMap(shadow.Resolution);
        MeasureCasters(shadow.LightViewProjection, casters);
        RecordShadowPass(shadow, casters);
        if ((++shadowLayerCheck & 255) == 0) ForgetGoneCameras();
        var L = LayerFor(Camera.Current);
        if (L.Size != shadowSize)
        {
            FreeLayer(L);
            (L.Tex, L.Fbo) = CreateDepthMap(shadowSize, "kept shadow layer");
            L.Size = shadowSize;
        }
        int n = casters.Length;
        int frame = ++L.Frame;
        if (L.InLayer.Length < n) L.InLayer = new bool[Math.Max(n, L.InLayer.Length * 2)];
        var inLayer = L.InLayer;
        var casterStates = L.Casters;
        bool keep = L.Serial != 0 && L.View == shadow.LightViewProjection;
        int members = 0, still = 0;
        for (int i = 0; i < n; i++)
        {
            ref readonly var c = ref casters[i];
            inLayer[i] = false;
            if (c.Mesh == null || c.Renderer == null || c.InstanceStart >= 0) continue;
            var id = new CasterId(c.Renderer, c.SubMesh, c.Material);
            var key = CasterKey.Of(c);
            if (!casterStates.TryGetValue(id, out var st))
            {
                st = new CasterState { Last = key };
                casterStates[id] = st;
            }
            else if (st.SeenFrame == frame - 1 && st.Last.Equals(key)) st.StillFrames = Math.Min(st.StillFrames + 1, StillFramesForLayer);
            else
            {
                st.StillFrames = 0;
                st.Last = key;
            }
            st.SeenFrame = frame;
            bool member = st.Layer == L.Serial && L.Serial != 0;
            if (member)
            {
                members++;
                // A member that moved is drawn where it was: the layer is redrawn without it.
                if (st.StillFrames == 0) keep = false;
            }
            else if (st.StillFrames >= StillFramesForLayer) keep = false;
            inLayer[i] = st.StillFrames >= StillFramesForLayer;
            if (inLayer[i]) still++;
        }
        // A member gone from the casters (culled, destroyed) still stands in the layer.
        if (members != L.Members) keep = false;
        if ((frame & 255) == 0) ForgetOldCasters(casterStates, frame);

        var vp = Coords.GpuViewProjection(shadow.LightViewProjection);
        bool direct = still == 0 || frame < L.PausedUntil;
        if (!direct && !keep && L.Serial != 0 && L.Uses == 0)
        {
            // The last layer was never used again (the light's view keeps changing): draw
            // straight into the map for a while instead of drawing a layer and copying it.
            L.PausedUntil = frame + 8;
            direct = true;
        }
        worldLayerCamera = Camera.Current;
        if (direct)
        {
            L.Serial = 0;
            mapHolds = null;
            BeginShadowDraw(shadowFbo, vp);
            DrawCasters(casters, null, false);
            EndShadowDraw();
            shadowSampled = worldShadowMap = shadowTex;
            worldLayerSerial = 0;
            Leave();
            return;
        }
        if (keep) L.Uses++;
        else
        {
            L.Uses = 0;
            L.Serial = frame;
            L.Members = 0;
            for (int i = 0; i < n; i++)
            {
                if (!inLayer[i]) continue;
                ref readonly var c = ref casters[i];
                casterStates[new CasterId(c.Renderer!, c.SubMesh, c.Material)].Layer = L.Serial;
                L.Members++;
            }
            L.View = shadow.LightViewProjection;
            BeginShadowDraw(L.Fbo, vp);
            DrawCasters(casters, inLayer, true);
            EndShadowDraw();
        }
        worldLayerSerial = L.Serial;
        worldLayerTex = L.Tex;
        movingCasters = 0;
        if (still == n)
        {
            shadowSampled = worldShadowMap = L.Tex;
            Leave();
            return;
        }
        // The map is the layer but where the casters drawn over it last time stood: only those
        // parts are copied back (a copy costs the main thread its bytes), unless the map holds
        // something else.
        if (ReferenceEquals(mapHolds, L) && mapHoldsSerial == L.Serial)
            for (int i = 0; i < mapDirty.Count; i++) CopyLayerPart(L, mapDirty[i]);
        else CopyLayerPart(L, new TexelRect(0, 0, shadowSize, shadowSize));
        mapHolds = L;
        mapHoldsSerial = L.Serial;
        MeasureOutsideLayer(vp, shadow.LightViewProjection, casters, inLayer, mapDirty);
        BeginShadowDraw(shadowFbo, vp, clear: false);
        DrawCasters(casters, inLayer, false);
        EndShadowDraw();
        shadowSampled = worldShadowMap = shadowTex;
        Leave();
    }

    void CopyLayerPart(ShadowLayer L, TexelRect r)
    {
        if (r.Empty) return;
        Gl.BindFramebuffer(Gl.READ_FRAMEBUFFER, L.Fbo);
        Gl.BindFramebuffer(Gl.DRAW_FRAMEBUFFER, shadowFbo);
        Gl.BlitFramebuffer(r.X0, r.Y0, r.X1, r.Y1, r.X0, r.Y0, r.X1, r.Y1, Gl.DEPTH_BUFFER_BIT, Gl.NEAREST);
    }

    // What the shadow map holds when it was last the copy of a layer with casters drawn over it: the
    // layer (none: anything else), the contents it had then, and the texels those casters covered.
    ShadowLayer? mapHolds;
    int mapHoldsSerial;
    readonly TexelRects mapDirty = new();

    /// <summary>
    /// The casters not in the layer, in one pass: the texels of the map they can cover (into; the
    /// whole map where one reaches behind the light), and where each stands in the light's view
    /// with the height of its top, for the still draws drawn again under their shadows.
    /// </summary>
    void MeasureOutsideLayer(in Matrix4x4 vp, in Matrix4x4 lightViewProjection, ReadOnlySpan<DrawItem> casters, bool[] inLayer, TexelRects into)
    {
        into.Clear();
        movingCasters = 0;
        bool whole = false;
        Span<Vector3> c = stackalloc Vector3[8];
        for (int i = 0; i < casters.Length; i++)
        {
            ref readonly var it = ref casters[i];
            if (inLayer[i] || it.Mesh == null) continue;
            int n = it.InstanceStart >= 0 ? it.InstanceCount : 1;
            for (int k = 0; k < n; k++)
            {
                var world = it.Mesh.Bounds.Transformed(it.InstanceStart >= 0 ? RenderPipeline.InstanceMatrices[it.InstanceStart + k] : it.Matrix);
                if (!whole)
                {
                    Corners(world, c);
                    var lo = new Vector2(float.MaxValue);
                    var hi = new Vector2(float.MinValue);
                    foreach (var p in c)
                    {
                        var q = Vector4.Transform(new Vector4(p, 1f), vp);
                        if (q.W <= 1e-6f)
                        {
                            whole = true;
                            break;
                        }
                        var xy = new Vector2(q.X, q.Y) / q.W;
                        lo = Vector2.Min(lo, xy);
                        hi = Vector2.Max(hi, xy);
                    }
                    if (!whole) into.Add(ToTexels(lo, hi, shadowSize));
                }
                AddMovingCaster(new MovingCaster { Texels = LightTexels(world, lightViewProjection, c), TopOfCaster = world.Max.Y });
            }
        }
        if (!whole) return;
        into.Clear();
        into.Add(new TexelRect(0, 0, shadowSize, shadowSize));
    }

    /// <summary>
    /// The texels of a square map <paramref name="size"/> across whose centres may fall inside the
    /// rectangle of clip-space x and y from <paramref name="lo"/> to <paramref name="hi"/>, with a
    /// texel to spare on each side; empty where it lies off the map or is empty itself.
    /// </summary>
    internal static TexelRect ToTexels(Vector2 lo, Vector2 hi, int size)
    {
        if (!(lo.X <= hi.X && lo.Y <= hi.Y)) return default;
        float x0 = (Math.Max(lo.X, -1f) * 0.5f + 0.5f) * size, x1 = (Math.Min(hi.X, 1f) * 0.5f + 0.5f) * size;
        float y0 = (Math.Max(lo.Y, -1f) * 0.5f + 0.5f) * size, y1 = (Math.Min(hi.Y, 1f) * 0.5f + 0.5f) * size;
        if (x1 < x0 || y1 < y0) return default;
        return new TexelRect(Math.Max(0, (int)MathF.Floor(x0) - 1), Math.Max(0, (int)MathF.Floor(y0) - 1),
            Math.Min(size, (int)MathF.Ceiling(x1) + 1), Math.Min(size, (int)MathF.Ceiling(y1) + 1));
    }

    static void ForgetOldCasters(Dictionary<CasterId, CasterState> casterStates, int frame)
    {
        foreach (var (id, st) in casterStates)
            if (frame - st.SeenFrame > 255) casterStates.Remove(id);
    }

    void BeginShadowDraw(uint fbo, in Matrix4x4 vp, bool clear = true)
    {
        Gl.BindFramebuffer(Gl.FRAMEBUFFER, fbo);
        Gl.Viewport(0, 0, shadowSize, shadowSize);
        Gl.DepthMask(1);
        currentDepthWrite = 1;
        if (clear) Gl.Clear(Gl.DEPTH_BUFFER_BIT);
        UseProgram(depth);
        GpuProgram.Set(depth.Loc("u_viewProj"), vp);
        depth.CameraSerial = -1;
        // Only the shadow map's own depth is written here: a cleared frame stays cleared.
        var cleared = depthClearedFbo;
        SetDepth(true, true);
        depthClearedFbo = cleared;
        SetBlend(BlendMode.Opaque);
        // Back faces into the map: lit faces sit a body's thickness in front of what they are tested against.
        SetCull(CullMode.Front);
        Gl.Enable(Gl.POLYGON_OFFSET_FILL);
        Gl.PolygonOffset(1.1f, 2f);
    }

    static void EndShadowDraw() => Gl.Disable(Gl.POLYGON_OFFSET_FILL);

    /// <summary>The casters (with a selection: those whose flag equals <paramref name="which"/>) into the bound map.</summary>
    void DrawCasters(ReadOnlySpan<DrawItem> casters, bool[]? selection, bool which)
    {
        for (int i = 0; i < casters.Length; i++)
        {
            if (selection != null && selection[i] != which) continue;
            ref readonly var c = ref casters[i];
            if (c.Mesh == null) continue;
            var mesh = UploadMesh(c.Mesh);
            int sub = Math.Clamp(c.SubMesh, 0, c.Mesh.SubMeshCount - 1);
            int count = mesh.SubCounts[sub];
            if (count == 0) continue;
            if (c.Material.Shader.Cull == CullMode.Off) SetCull(CullMode.Off);
            else SetCull(CullMode.Front);
            Gl.BindVertexArray(mesh.Vao);
            if (c.InstanceStart >= 0)
            {
                GpuProgram.Set(depth.Loc("u_instanced"), 1);
                DrawInstances(count, mesh.SubOffsets[sub] * 4, c.InstanceStart, c.InstanceCount);
                RenderProfile.Triangles += count / 3 * c.InstanceCount;
            }
            else
            {
                GpuProgram.Set(depth.Loc("u_instanced"), 0);
                GpuProgram.Set(depth.Loc("u_model"), c.Matrix);
                Gl.DrawElements(Gl.TRIANGLES, count, Gl.UNSIGNED_INT, mesh.SubOffsets[sub] * 4);
                RenderProfile.Triangles += count / 3;
            }
            RenderProfile.DrawCalls++;
        }
    }

    void EnsureShadowMap(int size)
    {
        if (shadowTex != 0 && shadowSize == size) return;
        uint id;
        if (shadowTex != 0) { id = shadowTex; Gl.DeleteTextures(1, &id); }
        if (shadowFbo != 0) { id = shadowFbo; Gl.DeleteFramebuffers(1, &id); }
        foreach (var l in shadowLayers) FreeLayer(l);
        mapHolds = null;
        shadowSize = size;
        (shadowTex, shadowFbo) = CreateDepthMap(size, "shadow map");
        shadowSampled = shadowTex;
    }

    (uint texture, uint fbo) CreateDepthMap(int size, string what)
    {
        uint tex, fbo;
        Gl.GenTextures(1, &tex);
        Gl.BindTexture(Gl.TEXTURE_2D, tex);
        Gl.TexImage2D(Gl.TEXTURE_2D, 0, (int)Gl.DEPTH_COMPONENT24, size, size, 0, Gl.DEPTH_COMPONENT, Gl.UNSIGNED_INT, null);
        Gl.TexParameteri(Gl.TEXTURE_2D, Gl.TEXTURE_MIN_FILTER, (int)Gl.LINEAR);
        Gl.TexParameteri(Gl.TEXTURE_2D, Gl.TEXTURE_MAG_FILTER, (int)Gl.LINEAR);
        Gl.TexParameteri(Gl.TEXTURE_2D, Gl.TEXTURE_WRAP_S, (int)Gl.CLAMP_TO_EDGE);
        Gl.TexParameteri(Gl.TEXTURE_2D, Gl.TEXTURE_WRAP_T, (int)Gl.CLAMP_TO_EDGE);
        Gl.TexParameteri(Gl.TEXTURE_2D, Gl.TEXTURE_COMPARE_MODE, (int)Gl.COMPARE_REF_TO_TEXTURE);
        Gl.TexParameteri(Gl.TEXTURE_2D, Gl.TEXTURE_COMPARE_FUNC, (int)Gl.LEQUAL);
        Gl.BindTexture(Gl.TEXTURE_2D, 0);
        Gl.GenFramebuffers(1, &fbo);
        Gl.BindFramebuffer(Gl.FRAMEBUFFER, fbo);
        Gl.FramebufferTexture2D(Gl.FRAMEBUFFER, Gl.DEPTH_ATTACHMENT, Gl.TEXTURE_2D, tex, 0);
        Gl.DrawBuffer(Gl.NONE);
        Gl.ReadBuffer(Gl.NONE);
        CheckFramebuffer(what);
        return (tex, fbo);
    }

    // ---- recording ----

    /// <summary>A step of the frame's recording (when one is made) with the state and, given a program, its uniforms and textures.</summary>
    FrameRecording.Step? Record(FrameRecording.StepKind kind, GpuProgram? p)
    {
        var r = FrameRecording.Current;
        if (r == null) return null;
        var s = r.Begin(kind, boundWidth, boundHeight);
        s.Blend = currentBlend;
        s.DepthTest = currentDepthTest == 1;
        s.DepthWrite = currentDepthWrite == 1;
        s.Cull = currentCull;
        if (p != null) FrameRecording.Capture(s, p);
        return s;
    }

    void RecordCopy(uint from, uint to, int width, int height)
    {
        if (Record(FrameRecording.StepKind.Copy, null) is not { } s) return;
        s.CopyFrom = from;
        s.CopyTo = to;
        s.CopyWidth = width;
        s.CopyHeight = height;
    }

    /// <summary>The shadow pass as a plain renderer draws it: every caster, every frame.</summary>
    void RecordShadowPass(in ShadowSetup shadow, ReadOnlySpan<DrawItem> casters)
    {
        var r = FrameRecording.Current;
        if (r == null) return;
        var s = new FrameRecording.Step
        {
            Kind = FrameRecording.StepKind.Shadow, Program = depth, ShadowSize = shadowSize,
            LightViewProjection = Coords.GpuViewProjection(shadow.LightViewProjection),
        };
        var list = new List<(Mesh, int, Matrix4x4, bool)>();
        foreach (var c in casters)
        {
            if (c.Mesh == null) continue;
            bool two = c.Material.Shader.Cull == CullMode.Off;
            if (c.InstanceStart >= 0)
                for (int i = 0; i < c.InstanceCount; i++) list.Add((c.Mesh, c.SubMesh, RenderPipeline.InstanceMatrices[c.InstanceStart + i], two));
            else list.Add((c.Mesh, c.SubMesh, c.Matrix, two));
        }
        s.Casters = list.ToArray();
        r.Steps.Add(s);
        r.ShadowTextures.Add(shadowTex);
        foreach (var l in shadowLayers) if (l.Tex != 0) r.ShadowTextures.Add(l.Tex);
    }

    // ---- sky ----

    public void DrawSkybox(in CameraSetup setup, Material? skybox)
    {
        Enter();
        DrawnAnywhere();
        Matrix4x4.Invert(setup.ViewProjection, out var inv);
        var cube = skybox != null ? skybox.GetTexture(ShaderIds.Tex) as Cubemap : null;
        var sky = cube != null ? skyCube : skyGradient;
        UseProgram(sky);
        sky.CameraSerial = -1;
        GpuProgram.Set(sky.Loc("u_invViewProj"), inv);
        if (cube != null)
        {
            Gl.ActiveTexture(Gl.TEXTURE0 + 2);
            Gl.BindTexture(Gl.TEXTURE_CUBE_MAP, CubeId(cube));
            Gl.ActiveTexture(Gl.TEXTURE0);
            GpuProgram.Set(sky.Loc("u_tint"), skybox!.GetColor(ShaderIds.Tint));
            GpuProgram.Set(sky.Loc("u_exposure"), skybox.HasProperty(ShaderIds.Exposure) ? skybox.GetFloat(ShaderIds.Exposure) : 1f);
        }
        else
        {
            var skyC = skybox != null && skybox.HasProperty(ShaderIds.SkyColor) ? skybox.GetColor(ShaderIds.SkyColor) : new Color(0.42f, 0.64f, 0.9f);
            var horizon = skybox != null && skybox.HasProperty(ShaderIds.HorizonColor) ? skybox.GetColor(ShaderIds.HorizonColor) : new Color(0.83f, 0.9f, 0.96f);
            var ground = skybox != null && skybox.HasProperty(ShaderIds.GroundColor) ? skybox.GetColor(ShaderIds.GroundColor) : new Color(0.62f, 0.67f, 0.74f);
            GpuProgram.SetRgb(sky.Loc("u_sky"), skyC);
            GpuProgram.SetRgb(sky.Loc("u_horizon"), horizon);
            GpuProgram.SetRgb(sky.Loc("u_ground"), ground);
            GpuProgram.Set(sky.Loc("u_sunDir"), Vector3.Normalize(lighting.HasMainLight ? lighting.MainDirection : -Vector3.UnitY));
            GpuProgram.SetRgb(sky.Loc("u_sunColor"), lighting.HasMainLight ? lighting.MainColor : Color.Black);
        }
        SetBlend(BlendMode.Opaque);
        SetDepth(true, false);
        SetCull(CullMode.Off);
        Gl.BindVertexArray(fullscreenVao);
        Record(FrameRecording.StepKind.Fullscreen, sky);
        Gl.DrawArrays(Gl.TRIANGLES, 0, 3);
        Leave();
    }

    // ---- blits ----

    void DrawFullscreen(uint texture, Material? material, Vector4 st)
    {
        DrawnAnywhere();
        UseProgram(blit);
        int mode = 0;
        var color = Vector4.One;
        if (material != null)
        {
            color = ToVec(material.Color);
            if (material.Shader.Kind == ShaderKind.CameraFeed)
            {
                mode = 2;
                GpuProgram.Set(blit.Loc("u_rowA"), material.GetVector(ShaderIds.RowA));
                GpuProgram.Set(blit.Loc("u_rowB"), material.GetVector(ShaderIds.RowB));
                GpuProgram.Set(blit.Loc("u_rowC"), material.GetVector(ShaderIds.RowC));
            }
            else mode = 1;
        }
        GpuProgram.Set(blit.Loc("u_mode"), mode);
        GpuProgram.Set(blit.Loc("u_color"), color);
        GpuProgram.Set(blit.Loc("u_st"), st);
        bool blend = material != null && material.Shader.Blend != BlendMode.Opaque;
        SetBlend(blend ? material!.Shader.Blend : BlendMode.Opaque);
        SetDepth(false, false);
        SetCull(CullMode.Off);
        Gl.ActiveTexture(Gl.TEXTURE0);
        Gl.BindTexture(Gl.TEXTURE_2D, texture);
        Gl.BindVertexArray(fullscreenVao);
        Record(FrameRecording.StepKind.Fullscreen, blit);
        Gl.DrawArrays(Gl.TRIANGLES, 0, 3);
    }

    /// <summary>What an endpoint names: a target (null: the screen) or a plain texture.</summary>
    GpuTarget? ResolveTarget(in Endpoint e, out bool screen, out Texture2D? plain)
    {
        plain = null;
        screen = false;
        switch (e.Kind)
        {
            case EndpointKind.Texture:
                if (e.Texture is RenderTexture rt) return EnsureTarget(rt);
                plain = e.Texture as Texture2D;
                return null;
            case EndpointKind.CameraTarget:
            {
                var t = inCamera ? CameraTarget() : null;
                screen = t == null;
                return t;
            }
            case EndpointKind.Current:
                screen = bound == null;
                return bound;
            default:
                screen = true;
                return null;
        }
    }

    public void Blit(in Endpoint source, in Endpoint dest, Material? material, in CameraSetup setup)
    {
        Enter();
        var restore = bound;
        var src = ResolveTarget(source, out bool srcScreen, out var srcPlain);
        var dst = ResolveTarget(dest, out bool dstScreen, out _);
        if (!dstScreen && dst == null)
        {
            // A plain texture cannot be drawn into.
            Leave();
            return;
        }
        uint srcTex;
        int sw, sh;
        if (srcPlain != null)
        {
            srcTex = TextureId(srcPlain);
            sw = srcPlain.Width;
            sh = srcPlain.Height;
        }
        else
        {
            if (srcScreen && material == null && dst != null && !windowMultisampled && (!frameActive || frameTarget!.Samples <= 1))
            {
                // A plain copy of the screen goes straight from its framebuffer: no copy of the whole screen first.
                int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
                if (FrameRecording.Current is { } r)
                {
                    if (frameActive) r.Target(frameTarget!);
                    r.Target(dst);
                    RecordCopy(ScreenFbo, dst.DrawFbo, w, h);
                }
                Gl.BindFramebuffer(Gl.READ_FRAMEBUFFER, ScreenFbo);
                Gl.BindFramebuffer(Gl.DRAW_FRAMEBUFFER, dst.DrawFbo);
                Gl.BlitFramebuffer(0, 0, w, h, 0, 0, dst.Width, dst.Height, Gl.COLOR_BUFFER_BIT, w == dst.Width && h == dst.Height ? Gl.NEAREST : Gl.LINEAR);
                dst.Dirty = true;
                BindTarget(restore);
                if (inCamera && restore == CameraTarget()) Gl.Viewport(camera.X, camera.Y, camera.Width, camera.Height);
                Leave();
                return;
            }
            var s = srcScreen ? CopyOfScreen() : src!;
            if (s == dst)
            {
                Resolve(s);
                selfCopy = EnsureOwnTarget(selfCopy, s.Width, s.Height, 1, false);
                Gl.BindFramebuffer(Gl.READ_FRAMEBUFFER, s.Fbo);
                Gl.BindFramebuffer(Gl.DRAW_FRAMEBUFFER, selfCopy.Fbo);
                Gl.BlitFramebuffer(0, 0, s.Width, s.Height, 0, 0, s.Width, s.Height, Gl.COLOR_BUFFER_BIT, Gl.NEAREST);
                s = selfCopy;
            }
            if (material == null && dst != null && s.Samples <= 1)
            {
                // Plain copies between framebuffers go through the GPU's blit.
                Gl.BindFramebuffer(Gl.READ_FRAMEBUFFER, s.Fbo);
                Gl.BindFramebuffer(Gl.DRAW_FRAMEBUFFER, dst.DrawFbo);
                if (FrameRecording.Current is { } r)
                {
                    r.Target(s);
                    r.Target(dst);
                    RecordCopy(s.Fbo, dst.DrawFbo, s.Width, s.Height);
                }
                Gl.BlitFramebuffer(0, 0, s.Width, s.Height, 0, 0, dst.Width, dst.Height, Gl.COLOR_BUFFER_BIT,
                    s.Width == dst.Width && s.Height == dst.Height ? Gl.NEAREST : Gl.LINEAR);
                dst.Dirty = true;
                BindTarget(restore);
                if (inCamera && restore == CameraTarget()) Gl.Viewport(camera.X, camera.Y, camera.Width, camera.Height);
                Leave();
                return;
            }
            Resolve(s);
            srcTex = s.Color.Id;
            sw = s.Width;
            sh = s.Height;
        }
        BindTarget(dst);
        Gl.Viewport(0, 0, dst?.Width ?? Raylib.GetRenderWidth(), dst?.Height ?? Raylib.GetRenderHeight());
        DrawFullscreen(srcTex, material, new Vector4(1, 1, 0, 0));
        BindTarget(restore);
        if (inCamera) Gl.Viewport(camera.X, camera.Y, camera.Width, camera.Height);
        else Gl.Viewport(0, 0, boundWidth, boundHeight);
        Leave();
    }

    public void SetTarget(in Endpoint target, in CameraSetup setup)
    {
        Enter();
        var t = ResolveTarget(target, out bool screen, out _);
        if (t != null || screen)
        {
            BindTarget(t);
            Gl.Viewport(0, 0, boundWidth, boundHeight);
        }
        Leave();
    }

    // ---- immediate shapes and lines ----

    public void DrawImmediate(ReadOnlySpan<ImmediateVertex> vertices, int mode, Material? material, bool ortho, Matrix4x4 transform)
    {
        Enter();
        uint prim;
        ReadOnlySpan<ImmediateVertex> v = vertices;
        switch (mode)
        {
            case GL.QUADS:
            {
                int quads = vertices.Length / 4;
                if (quadScratch.Length < quads * 6) quadScratch = new ImmediateVertex[quads * 6];
                for (int q = 0; q < quads; q++)
                {
                    int s = q * 4, d = q * 6;
                    quadScratch[d] = vertices[s];
                    quadScratch[d + 1] = vertices[s + 1];
                    quadScratch[d + 2] = vertices[s + 2];
                    quadScratch[d + 3] = vertices[s];
                    quadScratch[d + 4] = vertices[s + 2];
                    quadScratch[d + 5] = vertices[s + 3];
                }
                v = quadScratch.AsSpan(0, quads * 6);
                prim = Gl.TRIANGLES;
                break;
            }
            case GL.LINES: prim = Gl.LINES; break;
            case GL.LINE_STRIP: prim = Gl.LINE_STRIP; break;
            case GL.TRIANGLE_STRIP: prim = Gl.TRIANGLE_STRIP; break;
            default: prim = Gl.TRIANGLES; break;
        }
        var m = ortho ? Matrix4x4.CreateScale(2f, 2f, 0f) * Matrix4x4.CreateTranslation(-1f, -1f, 0f) : Coords.GpuViewProjection(transform);
        bool vertexColors = material == null || material.Shader.Kind != ShaderKind.Lit;
        var color = material != null ? ToVec(material.Color) : Vector4.One;
        var tex = material?.MainTexture;
        var blend = material == null ? BlendMode.Alpha : material.Shader.Blend == BlendMode.Opaque && material.Color.A < 1f ? BlendMode.Alpha : material.Shader.Blend;
        DrawImmediateBuffer(v, prim, m, color, vertexColors, TextureId(tex), blend == BlendMode.Opaque ? BlendMode.Alpha : blend, !ortho);
        Leave();
    }

    void DrawImmediateBuffer(ReadOnlySpan<ImmediateVertex> v, uint prim, in Matrix4x4 transform, Vector4 color, bool vertexColors, uint texture, BlendMode blend, bool depthTest)
    {
        if (v.Length == 0) return;
        DrawnAnywhere();
        UseProgram(immediate);
        immediate.CameraSerial = -1;
        GpuProgram.Set(immediate.Loc("u_transform"), transform);
        GpuProgram.Set(immediate.Loc("u_color"), color);
        GpuProgram.Set(immediate.Loc("u_useVertexColor"), vertexColors ? 1 : 0);
        SetBlend(blend);
        SetDepth(depthTest, false);
        SetCull(CullMode.Off);
        Gl.ActiveTexture(Gl.TEXTURE0);
        Gl.BindTexture(Gl.TEXTURE_2D, texture);
        Gl.BindVertexArray(immediateVao);
        Gl.BindBuffer(Gl.ARRAY_BUFFER, immediateVbo);
        if (v.Length > immediateCapacity)
        {
            immediateCapacity = Math.Max(v.Length, immediateCapacity * 2);
            Gl.BufferData(Gl.ARRAY_BUFFER, immediateCapacity * sizeof(ImmediateVertex), null, Gl.STREAM_DRAW);
        }
        fixed (ImmediateVertex* p = v) Gl.BufferSubData(Gl.ARRAY_BUFFER, 0, v.Length * sizeof(ImmediateVertex), p);
        if (Record(FrameRecording.StepKind.Immediate, immediate) is { } rec)
        {
            rec.Data = System.Runtime.InteropServices.MemoryMarshal.Cast<ImmediateVertex, float>(v).ToArray();
            rec.Count = v.Length;
            rec.Primitive = prim;
        }
        Gl.DrawArrays(prim, 0, v.Length);
    }

    ImmediateVertex[] lineScratch = new ImmediateVertex[256];

    public void DrawLines(ReadOnlySpan<Debug.Line> lines, in CameraSetup setup)
    {
        Enter();
        int n = lines.Length * 2;
        if (lineScratch.Length < n) lineScratch = new ImmediateVertex[Math.Max(n, lineScratch.Length * 2)];
        for (int i = 0; i < lines.Length; i++)
        {
            lineScratch[i * 2] = new ImmediateVertex { Position = lines[i].A, Color = lines[i].Color };
            lineScratch[i * 2 + 1] = new ImmediateVertex { Position = lines[i].B, Color = lines[i].Color };
        }
        DrawImmediateBuffer(lineScratch.AsSpan(0, n), Gl.LINES, Coords.GpuViewProjection(setup.ViewProjection), Vector4.One, true, white.Id, BlendMode.Alpha, true);
        Leave();
    }

    // ---- read-back ----

    public bool ReadPixels(RenderTexture? source, int x, int y, int width, int height, Span<Color> result)
    {
        if (width <= 0 || height <= 0 || result.Length < width * height) return false;
        Enter();
        var restore = bound;
        GpuTarget t;
        if (source == null)
        {
            Rlgl.DrawRenderBatchActive();
            t = CopyOfScreen();
        }
        else
        {
            t = EnsureTarget(source);
            Resolve(t);
        }
        x = Math.Clamp(x, 0, t.Width);
        y = Math.Clamp(y, 0, t.Height);
        int w = Math.Min(width, t.Width - x), h = Math.Min(height, t.Height - y);
        result.Clear();
        if (w > 0 && h > 0)
        {
            Gl.BindFramebuffer(Gl.READ_FRAMEBUFFER, t.Fbo);
            Gl.PixelStorei(Gl.PACK_ALIGNMENT, 1);
            if (w == width)
            {
                fixed (Color* p = result) Gl.ReadPixels(x, y, w, h, Gl.RGBA, Gl.FLOAT, p);
            }
            else
            {
                var row = new Color[w];
                for (int j = 0; j < h; j++)
                {
                    fixed (Color* p = row) Gl.ReadPixels(x, y + j, w, 1, Gl.RGBA, Gl.FLOAT, p);
                    row.AsSpan().CopyTo(result.Slice(j * width, w));
                }
            }
        }
        BindTarget(restore);
        Leave();
        return true;
    }

    /// <summary>The screen as RGBA bytes, rows from the bottom.</summary>
    internal byte[] ReadScreen(out int width, out int height)
    {
        Enter();
        Rlgl.DrawRenderBatchActive();
        var restore = bound;
        var t = CopyOfScreen();
        width = t.Width;
        height = t.Height;
        var bytes = new byte[width * height * 4];
        Gl.BindFramebuffer(Gl.READ_FRAMEBUFFER, t.Fbo);
        Gl.PixelStorei(Gl.PACK_ALIGNMENT, 1);
        fixed (byte* p = bytes) Gl.ReadPixels(0, 0, width, height, Gl.RGBA, Gl.UNSIGNED_BYTE, p);
        BindTarget(restore);
        Leave();
        return bytes;
    }

    public void Capture(string path, int superSize)
    {
        var bytes = ReadScreen(out int w, out int h);
        DesktopCapture.WritePng(path, bytes, w, h, superSize);
    }
}
