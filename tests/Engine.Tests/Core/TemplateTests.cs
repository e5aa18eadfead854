/*
 * Checks how SceneObject.Instantiate turns a template tree into live objects. The tests build a
 * template, put Holder components on it, instantiate it and compare the copy with its source.
 * Holder carries the kinds of field that a copy must treat differently: references into the tree,
 * a reference out of it, a list and a plain number.
 */
using System.Numerics;
using Engine.Core;

namespace Engine.Tests.Core;

public class TemplateTests
{
    sealed class Holder : Behaviour
    {
        public SceneObject? Target;
        public Holder? Peer;
        public SceneObject? Outside;
        public List<Transform> Points = [];
        public int Number;
        /// <summary>
        /// Set during OnCreate, so it records whether Target had been filled in by the time the
        /// life steps began.
        /// </summary>
        public bool CreatedWithTarget;
        protected override void OnCreate() => CreatedWithTarget = Target is not null;
    }

    [Fact]
    public void Instantiating_a_template_copies_fields_and_points_inner_references_at_the_copy()
    {
        using var host = new TestHost();
        var outside = new SceneObject("outside");
        var template = SceneObject.CreateTemplate("Button");
        // The label is part of the template's tree, so references to it, its Holder and its
        // Transform count as inner ones.
        var label = new SceneObject("Label", template.Transform);
        label.Transform.LocalPosition = new Vector3(1, 2, 3);
        var holder = template.AddComponent<Holder>();
        var peer = label.AddComponent<Holder>();
        holder.Target = label;
        holder.Peer = peer;
        holder.Outside = outside;
        holder.Points.Add(label.Transform);
        holder.Number = 42;
        Assert.False(holder.CreatedWithTarget);  // templates get no life steps

        var parent = new SceneObject("parent");
        var copy = SceneObject.Instantiate(template, parent.Transform);

        Assert.Equal("Button(Clone)", copy.Name);
        Assert.Same(parent.Transform, copy.Transform.Parent);
        var copied = copy.GetComponent<Holder>()!;
        var copiedLabel = copy.Transform.Find("Label")!.SceneObject;
        Assert.NotSame(label, copiedLabel);
        // Inner references move to the matching object of the copy: Target was the template's
        // label and is now the copied label.
        Assert.Same(copiedLabel, copied.Target);
        Assert.Same(copiedLabel.GetComponent<Holder>(), copied.Peer);
        // An object beyond the template's tree has no counterpart in the copy, so the reference
        // stays as it was.
        Assert.Same(outside, copied.Outside);
        Assert.Same(copiedLabel.Transform, Assert.Single(copied.Points));
        // The list is a new one with remapped entries; a shared list would let a change to the
        // copy alter the template.
        Assert.NotSame(holder.Points, copied.Points);
        Assert.Equal(42, copied.Number);
        // This holds only if fields are copied before OnCreate runs.
        Assert.True(copied.CreatedWithTarget);
        Assert.Equal(new Vector3(1, 2, 3), copiedLabel.Transform.LocalPosition);
        Assert.True(copy.ActiveInHierarchy);
        Assert.True(template.IsTemplate);
    }

    [Fact]
    public void An_inactive_part_of_a_template_stays_inactive_in_the_copy()
    {
        using var host = new TestHost();
        var template = SceneObject.CreateTemplate("Dialog");
        var hidden = new SceneObject("Hidden", template.Transform);
        hidden.SetActive(false);
        hidden.AddComponent<Holder>();
        var copy = SceneObject.Instantiate(template);
        var copiedHidden = copy.Transform.Find("Hidden")!.SceneObject;
        Assert.False(copiedHidden.ActiveSelf);
        // The copied component exists but its creation step waits until its object first becomes
        // active, which SetActive(true) below brings about.
        Assert.False(copiedHidden.GetComponent<Holder>()!.Created);
        copiedHidden.SetActive(true);
        Assert.True(copiedHidden.GetComponent<Holder>()!.Created);
    }

    [Fact]
    public void Instantiating_a_component_returns_the_same_component_of_the_copy()
    {
        using var host = new TestHost();
        var template = SceneObject.CreateTemplate("T");
        var h = template.AddComponent<Holder>();
        h.Number = 7;
        // Passing a component copies its whole object and returns the matching component. With no
        // parent given, the copy lands in the active scene.
        var copy = SceneObject.Instantiate(h);
        Assert.NotSame(h, copy);
        Assert.Equal(7, copy.Number);
        Assert.Same(host.World.Scenes.Active, copy.SceneObject.Scene);
    }
}
