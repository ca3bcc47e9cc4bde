/*
 * Builds a fixed load for measuring the renderer. Register stores a factory under the scene name,
 * and the factory calls Build with the screen size it reads when it runs. Build then creates a
 * camera, one long terrain mesh, a row of props and coins, and a HUD. The HUD's draw list is
 * filled once here and BenchHud submits that same list in each LateUpdate, so the labels keep the
 * layout of the size passed in.
 */
using System.Numerics;
using Quarnel.Engine.Rendering;
using Quarnel.Engine.Text;
using Quarnel.Engine.UI;

namespace Quarnel.Engine.Desktop.Demo;

/// <summary>
/// A level-sized load for the renderer: two kilometres of terrain with depth, 150 props and coins, and a
/// screen of 60 labels on panels with icons. Registered as "RenderBench"; the draw-cost benchmark and the
/// batching test use it.
/// </summary>
public static class RenderBenchScene
{
    public const string SceneName = "RenderBench";

    public static void Register()
    {
        if (!SceneManager.Exists(SceneName))
        {
            SceneManager.Register(new SceneDefinition(SceneName, _ => Build(Screen.Width, Screen.Height)));
        }
    }

    /// <summary>Two kilometres of terrain, 150 props and coins and a UI of 60 labels on panels.</summary>
    public static void Build(int width, int height)
    {
        var camGo = new GameObject("cam") { Tag = Camera.MainCameraTag };
        var cam = camGo.AddComponent<Camera>();
        cam.FieldOfView = 25f;
        cam.FarClipPlane = 280f;
        cam.ClearFlags = CameraClearFlags.Skybox;
        camGo.Transform.Position = new Vector3(30, 4, -40);
        camGo.Transform.EulerAngles = new Vector3(5.5f, 349f, 359.1f);

        // 4001 columns spaced 0.5 apart span x from 0 to 2000 and form 4000 segments.
        const int Points = 4001;
        var verts = new Vector3[Points * 5];
        var uvs = new Vector2[verts.Length];
        var top = new List<int>();
        var fill = new List<int>();
        for (var i = 0; i < Points; i++)
        {
            var x = i * 0.5f;
            var y = MathF.Sin(x * 0.1f) * 2f;
            // A column holds five vertices: back top, front top, front top again, 0.5 lower, and
            // the bottom at -10. The front edge is doubled because one position needs two V
            // values, 0.25 for the top surface and 0.5 for the face below it.
            verts[i * 5] = new Vector3(x, y, 1);
            verts[i * 5 + 1] = new Vector3(x, y, -1);
            verts[i * 5 + 2] = new Vector3(x, y, -1);
            verts[i * 5 + 3] = new Vector3(x, y - 0.5f, -1);
            verts[i * 5 + 4] = new Vector3(x, -10, -1);
            for (var k = 0; k < 5; k++)
            {
                uvs[i * 5 + k] = new Vector2(x * 0.25f, k * 0.25f);
            }
            // The first column has no left neighbour to join. For i = 1, a is 0 and b is 5, the
            // first vertices of the two columns.
            if (i > 0)
            {
                int a = (i - 1) * 5, b = i * 5;
                top.AddRange([a, b, a + 1, a + 1, b, b + 1, a + 2, b + 2, a + 3, a + 3, b + 2, b + 3]);
                fill.AddRange([a + 3, b + 3, a + 4, a + 4, b + 3, b + 4]);
            }
        }
        var mesh = new Mesh("terrain") { Vertices = verts, Uv = uvs };
        // The count is set before SetTriangles addresses submeshes 0 and 1; the Materials array
        // below follows the same order.
        mesh.SubMeshCount = 2;
        mesh.SetTriangles(top.ToArray(), 0);
        mesh.SetTriangles(fill.ToArray(), 1);
        var terrain = new GameObject("terrain").AddComponent<MeshRenderer>();
        terrain.Mesh = mesh;
        terrain.Materials =
        [
            new Material { MainTexture = ProceduralTextures.Noise(64, 64, Color.Green, Color.White, 1) },
            new Material { MainTexture = ProceduralTextures.Noise(64, 64, Color.Grey, Color.White, 2) },
        ];

        var coin = Sprite.Create(ProceduralTextures.Circle(32, Color.Yellow), new Vector2(0.5f, 0.5f), 32f);
        var propMesh = Mesh.CreateQuad(new Vector2(1, 2), new Vector2(0.5f, 0f));
        var propMaterial = new Material { Color = new Color(0.4f, 0.3f, 0.2f) };
        // Every third object is a prop, which gives 50 props and 100 coins between x = 10 and
        // 69.6. Props share one mesh and material, and coins share one sprite.
        for (var i = 0; i < 150; i++)
        {
            var go = new GameObject(i % 3 == 0 ? "prop" : "coin");
            go.Transform.Position = new Vector3(10 + i * 0.4f, 3 + (i % 5) * 0.3f, -0.2f);
            if (i % 3 == 0)
            {
                var r = go.AddComponent<MeshRenderer>();
                r.Mesh = propMesh;
                r.Material = propMaterial;
            }
            else
            {
                go.AddComponent<SpriteRenderer>().Sprite = coin;
            }
        }

        var hud = new GameObject("hud").AddComponent<BenchHud>();
        var panel = ProceduralTextures.RoundedRect(32, 32, 8, new Color(0, 0, 0, 0.5f));
        var icon = ProceduralTextures.Circle(24, Color.Yellow);
        for (var i = 0; i < 60; i++)
        {
            // Six columns by ten rows, with the integer division i / 6 picking the row. At 1280 by
            // 720, label 13 falls in column 1, row 2, at about (223, 141).
            var x = 10 + (i % 6) * (width / 6f);
            var y = 10 + (i / 6) * (height / 11f);
            hud.List.AddRect(panel, new Rect(x, y, width / 6f - 12, 28), Color.White);
            hud.List.AddRect(icon, new Rect(x + 2, y + 2, 24, 24), Color.White);
            // Three sizes (16, 18, 20) and two styles repeat every six labels, so a column keeps
            // one combination.
            hud.List.AddText($"Label {i}: 12 345 m", new Vector2(x + 30, y + 4), 16f + (i % 3) * 2, i % 2 == 0 ? FontStyle.Bold : FontStyle.Normal, Color.White);
        }
    }

}
