using System.Globalization;
using System.Numerics;
using Volley.Engine;
using Volley.Engine.Rendering;
using Volley.Game.Art;
using Volley.Game.Scenes;

namespace Volley.Game.Tests;

public sealed class LevelArtTests
{
    public static TheoryData<string> Models => new()
    {
        "cannon 0", "cannon 1", "cannon 2", "cannon 3", "cannon 4", "cannon 5",
        "unit 0", "unit 1", "unit 2", "unit 3", "unit 4", "unit 5",
        "slot", "field", "border", "player base", "enemy base", "gate frame", "gate panel", "projectile",
    };

    private static (Mesh Mesh, Material[] Materials) Model(string name) => name.Split(' ') switch
    {
        ["cannon", var l] => (LevelMeshes.Cannon(int.Parse(l, CultureInfo.InvariantCulture)), LevelMaterials.Cannon(int.Parse(l, CultureInfo.InvariantCulture))),
        ["unit", var l] => (LevelMeshes.Unit(int.Parse(l, CultureInfo.InvariantCulture)), LevelMaterials.Unit(isEnemy: int.Parse(l, CultureInfo.InvariantCulture) % 2 == 1)),
        ["slot"] => (LevelMeshes.SlotPad(), LevelMaterials.SlotPad()),
        ["field"] => (LevelMeshes.FieldGround(), LevelMaterials.FieldGround()),
        ["border"] => (LevelMeshes.LaneBorder(), LevelMaterials.LaneBorder()),
        ["player", "base"] => (LevelMeshes.PlayerBase(), LevelMaterials.PlayerBase()),
        ["enemy", "base"] => (LevelMeshes.EnemyBase(), LevelMaterials.EnemyBase()),
        ["gate", "frame"] => (LevelMeshes.GateFrame(), LevelMaterials.GateFrame()),
        ["gate", "panel"] => (LevelMeshes.GatePanel(), [LevelMaterials.GatePanel(LevelPalette.MinusGate)]),
        ["projectile"] => (LevelMeshes.Projectile(), LevelMaterials.Projectile()),
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(Models))]
    public void Every_model_has_one_filled_sub_mesh_per_material_over_its_own_geometry(string name)
    {
        var (mesh, materials) = Model(name);

        Assert.Equal(materials.Length, mesh.SubMeshCount);
        var indices = mesh.Indices;
        int next = 0;
        for (int i = 0; i < mesh.SubMeshCount; i++)
        {
            var sub = mesh.GetSubMesh(i);
            Assert.True(sub.IndexCount > 0, $"sub-mesh {i} of {name} is empty");
            Assert.Equal(0, sub.IndexCount % 3);
            // Sub-meshes follow each other through the index buffer and use only their own vertices.
            Assert.Equal(next, sub.IndexStart);
            next += sub.IndexCount;
            for (int k = sub.IndexStart; k < sub.IndexStart + sub.IndexCount; k++)
                Assert.InRange(indices[k], sub.FirstVertex, sub.FirstVertex + sub.VertexCount - 1);
        }
        Assert.Equal(indices.Length, next);
        foreach (var n in mesh.Normals)
            Assert.Equal(1f, n.Length(), 3);
    }

    [Fact]
    public void Cannons_and_units_grow_with_level_and_stand_on_the_ground()
    {
        for (int level = 1; level < SPlayerData.UnitLevels; level++)
        {
            var cannon = LevelMeshes.Cannon(level).Bounds;
            var lowerCannon = LevelMeshes.Cannon(level - 1).Bounds;
            Assert.True(Volume(cannon) > Volume(lowerCannon), $"cannon {level} is not bigger than cannon {level - 1}");
            Assert.True(cannon.Size.X > lowerCannon.Size.X, $"cannon {level} is not wider than cannon {level - 1}");

            var unit = LevelMeshes.Unit(level).Bounds;
            var lowerUnit = LevelMeshes.Unit(level - 1).Bounds;
            Assert.True(unit.Size.Y > lowerUnit.Size.Y, $"unit {level} is not taller than unit {level - 1}");
            Assert.True(unit.Size.X > lowerUnit.Size.X, $"unit {level} is not broader than unit {level - 1}");
        }
        for (int level = 0; level < SPlayerData.UnitLevels; level++)
        {
            Assert.Equal(0f, LevelMeshes.Cannon(level).Bounds.Min.Y, 2);
            var unit = LevelMeshes.Unit(level);
            Assert.Equal(0f, unit.Bounds.Min.Y, 2);
            // The face band is on the front, the side units run toward.
            Assert.True(unit.GetSubMesh(LevelMaterials.UnitMaskIndex).Bounds.Center.Z > unit.Bounds.Center.Z);
        }
        // Levels outside the table take the nearest model instead of failing.
        Assert.Equal(LevelMeshes.Cannon(5).Bounds, LevelMeshes.Cannon(9).Bounds);
        Assert.Equal(LevelMeshes.Unit(0).Bounds, LevelMeshes.Unit(-1).Bounds);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Unit_materials_carry_the_tint_and_flash_properties_where_the_unit_looks_for_them(bool isEnemy)
    {
        var materials = LevelMaterials.Unit(isEnemy);

        Assert.Equal(LevelMeshes.UnitSubMeshCount, materials.Length);
        var body = materials[0];
        var skin = materials[LevelMaterials.UnitSkinIndex];
        var mask = materials[LevelMaterials.UnitMaskIndex];
        Assert.False(body.HasProperty(MaterialProperties.MaskColor));
        Assert.False(skin.HasProperty(MaterialProperties.MaskColor));
        Assert.True(skin.HasProperty(MaterialProperties.Emission));
        Assert.True(mask.HasProperty(MaterialProperties.MaskColor));
        Assert.True(mask.HasProperty(MaterialProperties.Emission));
        Assert.Equal(isEnemy ? LevelPalette.Enemy : LevelPalette.Ally, skin.MainColor);
        Assert.Equal(isEnemy ? LevelPalette.EnemyMask : LevelPalette.AllyMask, mask.GetColor(MaterialProperties.MaskColor));
        // Each call gives new materials, so tinting one template's list leaves another's alone.
        Assert.NotSame(skin, LevelMaterials.Unit(isEnemy)[LevelMaterials.UnitSkinIndex]);
    }

    [Fact]
    public void The_preview_scene_builds_and_runs_without_errors()
    {
        var world = new World(new Volley.Engine.Storage.MemoryPreferences());
        world.RegisterScene(ArtPreview.Name, ArtPreview.Build);
        var scene = world.LoadSceneNow(ArtPreview.Name);
        for (int i = 0; i < 120; i++)
            world.Step(1f / 30f);

        Assert.Equal(0, world.Log.ErrorCount);
        Assert.NotNull(world.Rendering.MainCamera);
        Assert.True(scene.FindComponents<MeshRenderer>().Count > 20);
        Assert.Contains(scene.FindComponents<Volley.Engine.Particles.ParticleEffect>(), e => e.PlayCount >= 2);
    }

    private static float Volume(MeshBounds b) => b.Size.X * b.Size.Y * b.Size.Z;
}
