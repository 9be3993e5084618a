/*
 * Walks a scene's objects, their components and their child transforms with foreach, and reads the
 * thread's allocation counter on either side to show that the walk puts nothing on the managed
 * heap.
 */
using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.Scene;
using Hollowmere.Testing;

namespace Hollowmere.Engine.Tests.Scene;

public sealed class ListViewTests
{
    [Fact]
    public void Walking_objects_components_and_children_with_foreach_allocates_nothing()
    {
        using TestGame game = TestGame.Start();
        SceneObject parent = game.Create("Parent");
        parent.Add<PrimitiveShape>();
        game.Create("Child").Transform.SetParent(parent.Transform);
        int Walk()
        {
            int seen = 0;
            foreach (SceneObject sceneObject in game.Run.Scene.Objects)
            {
                foreach (Component component in sceneObject.Components)
                {
                    seen += component is PrimitiveShape ? 1 : 0;
                }
                foreach (Transform child in sceneObject.Transform.Children)
                {
                    seen += child.SceneObject.Name == "Child" ? 10 : 0;
                }
            }
            return seen;
        }
        // A first, unmeasured pass, so that one-time costs such as compiling Walk do not fall
        // between the two counter readings.
        Walk();

        long before = GC.GetAllocatedBytesForCurrentThread();
        int seen = Walk();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // One shape gives 1 and one child gives 10, so 11 proves that both inner loops ran.
        Assert.Equal(11, seen);
    }
}
