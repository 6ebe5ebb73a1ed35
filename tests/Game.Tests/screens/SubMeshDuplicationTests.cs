using System.Reflection;
using Volley.Engine.Editor;

namespace Volley.Game.Tests;

public sealed class SubMeshDuplicationTests
{
    /// <summary>
    /// A mesh of 12 triangles whose sub-meshes are named by letters: sub-mesh "A" draws triangles
    /// 0 and 1, "B" 2 and 3, and so on, each with a vertex range of its own.
    /// </summary>
    private static Mesh MeshOf(string letters)
    {
        var vertices = Enumerable.Range(0, 36).Select(i => new Vector3(i, i % 3, 0f)).ToArray();
        var mesh = new Mesh("Unit");
        mesh.SetGeometry(vertices, Enumerable.Range(0, 36).ToArray());
        mesh.SubMeshCount = letters.Length;
        for (int i = 0; i < letters.Length; i++)
            mesh.SetSubMesh(i, Descriptor(letters[i]));
        return mesh;
    }

    private static SubMeshDescriptor Descriptor(char letter)
    {
        int k = letter - 'A';
        return new SubMeshDescriptor(6 * k, 6) { FirstVertex = 6 * k, VertexCount = 6, BaseVertex = k };
    }

    /// <summary>The sub-meshes as letters: upper case as made, lower case for a copy stored with vertex count 0.</summary>
    private static string Letters(Mesh mesh)
    {
        var chars = new char[mesh.SubMeshCount];
        for (int i = 0; i < chars.Length; i++)
        {
            var d = mesh.GetSubMesh(i);
            char letter = (char)('A' + d.IndexStart / 6);
            var expected = Descriptor(letter);
            if (d == expected)
                chars[i] = letter;
            else if (d == (expected with { VertexCount = 0 }))
                chars[i] = char.ToLowerInvariant(letter);
            else
                chars[i] = '?';
        }
        return new string(chars);
    }

    private static (SceneObject Object, MeshFilter Filter) Holder(string letters)
    {
        var obj = SceneObject.CreateTemplate("Holder");
        var filter = obj.AddComponent<MeshFilter>();
        filter.SharedMesh = MeshOf(letters);
        return (obj, filter);
    }

    [Theory]
    [InlineData("A", 1, "A")]
    [InlineData("AB", 1, "AaB")]
    [InlineData("ABC", 1, "AaBbC")]
    [InlineData("AB", 2, "AaaaB")]
    [InlineData("ABCD", 1, "AaBbCcD")]
    public void DuplicateSubMesh_doubles_every_sub_mesh_but_the_last(string before, int times, string after)
    {
        var (obj, filter) = Holder(before);
        var outline = obj.AddComponent<EnableOutline>();
        var mesh = filter.SharedMesh!;

        for (int i = 0; i < times; i++)
            outline.DuplicateSubMesh();

        Assert.Equal(after, Letters(mesh));
        Assert.Same(mesh, filter.SharedMesh);
    }

    [Fact]
    public void DuplicateMesh_of_a_unit_works_on_the_mesh_of_its_filter()
    {
        var (obj, filter) = Holder("ABC");
        var unit = obj.AddComponent<Character>();
        unit.filter = filter;

        unit.DuplicateMesh();

        Assert.Equal("AaBbC", Letters(filter.SharedMesh!));
    }

    [Fact]
    public void Merge_appends_sub_mesh_zero_of_the_source_unchanged()
    {
        var (_, to) = Holder("AB");
        var (obj, from) = Holder("CA");
        var merge = obj.AddComponent<MergeSubMesh>();
        (merge.from, merge.to) = (from, to);

        merge.Merge();

        Assert.Equal("ABC", Letters(to.SharedMesh!));
        Assert.Equal("CA", Letters(from.SharedMesh!));
    }

    [Fact]
    public void Merge_of_a_range_outside_the_target_indices_changes_nothing()
    {
        var small = new Mesh("Small");
        small.SetGeometry(Enumerable.Range(0, 12).Select(i => new Vector3(i, 0f, 0f)).ToArray(), Enumerable.Range(0, 12).ToArray());
        var to = SceneObject.CreateTemplate("Target").AddComponent<MeshFilter>();
        to.SharedMesh = small;
        var before = small.GetSubMesh(0);
        var (obj, from) = Holder("D");
        var merge = obj.AddComponent<MergeSubMesh>();
        (merge.from, merge.to) = (from, to);

        Assert.Throws<ArgumentOutOfRangeException>(merge.Merge);

        Assert.Equal(1, small.SubMeshCount);
        Assert.Equal(before, small.GetSubMesh(0));
    }

    [Theory]
    [InlineData(typeof(Character), nameof(Character.DuplicateMesh), "DuplicateMesh")]
    [InlineData(typeof(EnableOutline), nameof(EnableOutline.DuplicateSubMesh), "DuplicateSubMesh")]
    [InlineData(typeof(MergeSubMesh), nameof(MergeSubMesh.Merge), "Merge")]
    public void Each_command_is_offered_in_the_menu_under_its_name(Type component, string method, string menuName)
    {
        var attribute = component.GetMethod(method)!.GetCustomAttribute<MenuCommandAttribute>();
        Assert.Equal(menuName, attribute?.Name);
    }
}
