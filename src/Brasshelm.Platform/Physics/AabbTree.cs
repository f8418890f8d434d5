/*
 * Finds which boxes overlap a query box by keeping them as leaves of a binary tree whose inner
 * nodes hold the union of their two children. Nodes live in one growing array and refer to each
 * other by index, and unused ones form a linked free list. Adding, removing or moving a leaf
 * changes the links near it, then walks up to the root to restore heights and boxes, rotating
 * where one side has grown too tall. A leaf keeps its index from Add until Remove, whatever
 * happens around it, so callers can hold on to it.
 */
using System.Numerics;

namespace Brasshelm.Platform.Physics;

/// <summary>
/// Broad phase: a balanced tree of enlarged world boxes. A leaf is only re-inserted when its
/// collider's tight box leaves the enlarged one, so still colliders cost nothing per step and a
/// ray visits a logarithmic number of nodes.
/// </summary>
internal sealed class AabbTree
{
    internal struct Node
    {
        /// <summary>
        /// A leaf's box includes its margin; an inner node's box is the exact union of its
        /// children's, with no margin added.
        /// </summary>
        public Vector3 Min, Max;
        /// <summary>Parent, or the next free node while free.</summary>
        public int Parent;
        /// <summary>
        /// Both are -1 in a leaf and both are set in an inner node, so testing Child1 alone is
        /// enough.
        /// </summary>
        public int Child1, Child2;
        /// <summary>0 for a leaf, -1 while free.</summary>
        public int Height;
        /// <summary>
        /// The caller's value, handed back by Query; inner nodes keep -1.
        /// </summary>
        public int Item;
        public readonly bool IsLeaf => Child1 == -1;
    }

    /// <summary>
    /// Growth replaces this array, so a ref or local copy taken before an Allocate may point at the
    /// old one afterwards.
    /// </summary>
    internal Node[] Nodes;
    internal int Root = -1;
    /// <summary>Scratch stack of the queries (never re-entered: no outside code runs inside one).</summary>
    private readonly int[] _stack = new int[128];
    /// <summary>
    /// First free node, or -1 when the next Allocate has to grow the array.
    /// </summary>
    private int _free;
    /// <summary>
    /// Counts leaves, not nodes: n leaves use 2n - 1 nodes, so a capacity of 64 holds 32 leaves
    /// before growing.
    /// </summary>
    public int Count { get; private set; }

    /// <summary>
    /// The capacity must be at least 1, since LinkFree writes to the last element and growth works
    /// by doubling.
    /// </summary>
    public AabbTree(int capacity = 64)
    {
        Nodes = new Node[capacity];
        LinkFree(0);
    }

    /// <summary>
    /// Chains the nodes from the given index to the end and makes them the whole free list.
    /// Whatever was listed before is dropped, so call it only when the list is empty.
    /// </summary>
    private void LinkFree(int from)
    {
        for (int i = from; i < Nodes.Length - 1; i++) { Nodes[i].Parent = i + 1; Nodes[i].Height = -1; }
        Nodes[^1].Parent = -1;
        Nodes[^1].Height = -1;
        _free = from;
    }

    private int Allocate()
    {
        if (_free == -1)
        {
            int old = Nodes.Length;
            Array.Resize(ref Nodes, old * 2);
            LinkFree(old);
        }
        int id = _free;
        // Read the link before the node is reset below, because a free node keeps its successor in
        // Parent.
        _free = Nodes[id].Parent;
        Nodes[id] = new Node { Parent = -1, Child1 = -1, Child2 = -1, Height = 0, Item = -1 };
        return id;
    }

    private void Release(int id)
    {
        Nodes[id].Parent = _free;
        Nodes[id].Height = -1;
        _free = id;
    }

    public int Add(Vector3 min, Vector3 max, int item, float margin)
    {
        int id = Allocate();
        Nodes[id].Min = min - new Vector3(margin);
        Nodes[id].Max = max + new Vector3(margin);
        Nodes[id].Item = item;
        InsertLeaf(id);
        Count++;
        return id;
    }

    public void Remove(int id)
    {
        // Unlink first: Release overwrites Parent, which RemoveLeaf needs to find the neighbours.
        // The index may be reused by a later Add.
        RemoveLeaf(id);
        Release(id);
        Count--;
    }

    /// <summary>Refits a leaf to a new tight box; returns whether it was re-inserted.</summary>
    public bool Move(int id, Vector3 min, Vector3 max, Vector3 displacement, float margin)
    {
        ref var n = ref Nodes[id];
        if (n.Min.X <= min.X && n.Min.Y <= min.Y && n.Min.Z <= min.Z && n.Max.X >= max.X && n.Max.Y >= max.Y && n.Max.Z >= max.Z)
        {
            // Still inside; keep it unless the enlarged box has grown far too big (a fast mover that slowed down).
            Vector3 fat = n.Max - n.Min, tight = max - min + new Vector3(4 * margin);
            // With margin 0.1 and a tight side of 1, a fresh side is 1.2 and the limit is 1.4 * 2
            // + 0.8 = 3.6. A side stretched to 5.2 by a displacement of 2 is therefore rebuilt
            // even though the collider is still inside.
            if (fat.X <= tight.X * 2f + margin * 8 && fat.Y <= tight.Y * 2f + margin * 8 && fat.Z <= tight.Z * 2f + margin * 8) return false;
        }
        // Takes the leaf out of the tree but does not free it, so the same index goes back in
        // below.
        RemoveLeaf(id);
        Vector3 lo = min - new Vector3(margin), hi = max + new Vector3(margin);
        // Predict the next move so that steady movers re-insert every few steps only.
        Vector3 d = displacement * 2f;
        // Only the side faced by the motion is stretched: a displacement of (1, 0, -0.5) adds 2 to
        // the high X and takes 1 from the low Z.
        if (d.X < 0) lo.X += d.X; else hi.X += d.X;
        if (d.Y < 0) lo.Y += d.Y; else hi.Y += d.Y;
        if (d.Z < 0) lo.Z += d.Z; else hi.Z += d.Z;
        Nodes[id].Min = lo;
        Nodes[id].Max = hi;
        InsertLeaf(id);
        return true;
    }

    /// <summary>Items of every leaf whose box overlaps the given box.</summary>
    public void Query(Vector3 min, Vector3 max, List<int> into)
    {
        // Results are appended; the list is not cleared here.
        if (Root == -1) return;
        var stack = _stack;
        int sp = 0;
        stack[sp++] = Root;
        var nodes = Nodes;
        while (sp > 0)
        {
            int id = stack[--sp];
            ref var n = ref nodes[id];
            if (!Geometry.AabbOverlap(n.Min, n.Max, min, max)) continue;
            if (n.Child1 == -1) { into.Add(n.Item); continue; }
            // Each level leaves at most one waiting sibling on the stack, so only a very deep tree
            // gets here. Recursion then finishes this subtree, and the loop goes on with what is
            // still stacked.
            if (sp + 2 > stack.Length) { QuerySlow(id, min, max, into); continue; }
            stack[sp++] = n.Child1;
            stack[sp++] = n.Child2;
        }
    }

    private void QuerySlow(int id, Vector3 min, Vector3 max, List<int> into)
    {
        ref var n = ref Nodes[id];
        if (!Geometry.AabbOverlap(n.Min, n.Max, min, max)) return;
        if (n.Child1 == -1) { into.Add(n.Item); return; }
        QuerySlow(n.Child1, min, max, into);
        QuerySlow(n.Child2, min, max, into);
    }

    /// <summary>
    /// Half the surface area, which is enough for comparing costs: a 1 x 2 x 3 box gives 2 + 6 + 3
    /// = 11. Unlike volume, it does not drop to zero for a box that is flat along one axis.
    /// </summary>
    private static float Area(Vector3 min, Vector3 max)
    {
        Vector3 d = max - min;
        return d.X * d.Y + d.Y * d.Z + d.Z * d.X;
    }

    /// <summary>
    /// Walks down from the root to the cheapest sibling, then puts a new inner node in that
    /// sibling's place with the sibling and the leaf as its children. The leaf's box must be set
    /// beforehand.
    /// </summary>
    private void InsertLeaf(int leaf)
    {
        if (Root == -1)
        {
            Root = leaf;
            Nodes[leaf].Parent = -1;
            return;
        }
        Vector3 lMin = Nodes[leaf].Min, lMax = Nodes[leaf].Max;
        int index = Root;
        while (!Nodes[index].IsLeaf)
        {
            int c1 = Nodes[index].Child1, c2 = Nodes[index].Child2;
            float area = Area(Nodes[index].Min, Nodes[index].Max);
            Vector3 uMin = Vector3.Min(Nodes[index].Min, lMin), uMax = Vector3.Max(Nodes[index].Max, lMax);
            float combined = Area(uMin, uMax);
            float cost = 2f * combined;
            // The growth this node suffers if the leaf goes anywhere below it, so it is charged to
            // both children.
            float inherit = 2f * (combined - area);
            float cost1 = ChildCost(c1, lMin, lMax) + inherit;
            float cost2 = ChildCost(c2, lMin, lMax) + inherit;
            // Stop when pairing with this whole subtree is cheaper than going down either side.
            if (cost < cost1 && cost < cost2) break;
            index = cost1 < cost2 ? c1 : c2;
        }
        int sibling = index;
        int oldParent = Nodes[sibling].Parent;
        // This may replace the array, so the code around it works with indices and holds no refs.
        int newParent = Allocate();
        Nodes[newParent].Parent = oldParent;
        Nodes[newParent].Min = Vector3.Min(lMin, Nodes[sibling].Min);
        Nodes[newParent].Max = Vector3.Max(lMax, Nodes[sibling].Max);
        Nodes[newParent].Height = Nodes[sibling].Height + 1;
        if (oldParent != -1)
        {
            if (Nodes[oldParent].Child1 == sibling) Nodes[oldParent].Child1 = newParent;
            else Nodes[oldParent].Child2 = newParent;
        }
        else Root = newParent;
        Nodes[newParent].Child1 = sibling;
        Nodes[newParent].Child2 = leaf;
        Nodes[sibling].Parent = newParent;
        Nodes[leaf].Parent = newParent;
        FixUpwards(Nodes[leaf].Parent);
    }

    /// <summary>
    /// Cost of sending the leaf towards a child. A leaf child would need a new parent covering both
    /// boxes, so the full area counts; an inner child already exists, so only its growth counts.
    /// </summary>
    private float ChildCost(int c, Vector3 lMin, Vector3 lMax)
    {
        Vector3 uMin = Vector3.Min(Nodes[c].Min, lMin), uMax = Vector3.Max(Nodes[c].Max, lMax);
        float a = Area(uMin, uMax);
        return Nodes[c].IsLeaf ? a : a - Area(Nodes[c].Min, Nodes[c].Max);
    }

    /// <summary>
    /// Goes all the way to the root. Children are up to date before their parent is looked at,
    /// which Balance relies on when it compares their heights.
    /// </summary>
    private void FixUpwards(int index)
    {
        while (index != -1)
        {
            // A rotation puts another node on top here, so the walk must continue from the
            // returned index.
            index = Balance(index);
            int c1 = Nodes[index].Child1, c2 = Nodes[index].Child2;
            Nodes[index].Height = 1 + Math.Max(Nodes[c1].Height, Nodes[c2].Height);
            Nodes[index].Min = Vector3.Min(Nodes[c1].Min, Nodes[c2].Min);
            Nodes[index].Max = Vector3.Max(Nodes[c1].Max, Nodes[c2].Max);
            index = Nodes[index].Parent;
        }
    }

    /// <summary>
    /// The leaf's parent would be left with one child, so it is freed and the sibling moves up into
    /// its place. The leaf's own Parent stays stale until it is inserted or released.
    /// </summary>
    private void RemoveLeaf(int leaf)
    {
        if (leaf == Root) { Root = -1; return; }
        int parent = Nodes[leaf].Parent;
        int grand = Nodes[parent].Parent;
        int sibling = Nodes[parent].Child1 == leaf ? Nodes[parent].Child2 : Nodes[parent].Child1;
        if (grand != -1)
        {
            if (Nodes[grand].Child1 == parent) Nodes[grand].Child1 = sibling;
            else Nodes[grand].Child2 = sibling;
            Nodes[sibling].Parent = grand;
            Release(parent);
            FixUpwards(grand);
        }
        else
        {
            // The sibling's own box and height are unchanged, and nothing lies above it to refit.
            Root = sibling;
            Nodes[sibling].Parent = -1;
            Release(parent);
        }
    }

    /// <summary>One rotation that lifts the taller grandchild when the two subtrees differ by more than one level.</summary>
    private int Balance(int iA)
    {
        if (Nodes[iA].IsLeaf || Nodes[iA].Height < 2) return iA;
        int iB = Nodes[iA].Child1, iC = Nodes[iA].Child2;
        int balance = Nodes[iC].Height - Nodes[iB].Height;
        if (balance > 1) return Rotate(iA, iC, iB, true);
        if (balance < -1) return Rotate(iA, iB, iC, false);
        return iA;
    }

    /// <summary>Lifts child iUp of iA over iA; iStay is iA's other child.</summary>
    private int Rotate(int iA, int iUp, int iStay, bool upIsChild2)
    {
        // Read both before Child1 is overwritten. They exist because Balance only lifts a child at
        // least two levels high.
        int iF = Nodes[iUp].Child1, iG = Nodes[iUp].Child2;
        Nodes[iUp].Child1 = iA;
        Nodes[iUp].Parent = Nodes[iA].Parent;
        Nodes[iA].Parent = iUp;
        int p = Nodes[iUp].Parent;
        if (p != -1)
        {
            if (Nodes[p].Child1 == iA) Nodes[p].Child1 = iUp;
            else Nodes[p].Child2 = iUp;
        }
        else Root = iUp;

        // The taller of F and G stays under iUp, the other moves under iA in iUp's old place.
        int keep = Nodes[iF].Height > Nodes[iG].Height ? iF : iG;
        // With iStay at height 0, F at 1 and G at 0, G moves: iA becomes 1 and iUp 2, where iA
        // stood at 3 before. On a tie G is kept and F moves.
        int move = keep == iF ? iG : iF;
        Nodes[iUp].Child2 = keep;
        if (upIsChild2) Nodes[iA].Child2 = move; else Nodes[iA].Child1 = move;
        Nodes[move].Parent = iA;
        // iA must be refitted before iUp, whose box and height are computed from it.
        Nodes[iA].Min = Vector3.Min(Nodes[iStay].Min, Nodes[move].Min);
        Nodes[iA].Max = Vector3.Max(Nodes[iStay].Max, Nodes[move].Max);
        Nodes[iA].Height = 1 + Math.Max(Nodes[iStay].Height, Nodes[move].Height);
        Nodes[iUp].Min = Vector3.Min(Nodes[iA].Min, Nodes[keep].Min);
        Nodes[iUp].Max = Vector3.Max(Nodes[iA].Max, Nodes[keep].Max);
        Nodes[iUp].Height = 1 + Math.Max(Nodes[iA].Height, Nodes[keep].Height);
        return iUp;
    }

    /// <summary>Structure check for tests; returns the number of leaves.</summary>
    internal int Validate()
    {
        if (Root == -1) return 0;
        int leaves = 0;
        ValidateNode(Root, -1, ref leaves);
        return leaves;
    }

    /// <summary>
    /// Returns the height counted from the leaves up, so a wrong stored height is caught at the
    /// lowest node that has it. Balance between siblings is not checked.
    /// </summary>
    private int ValidateNode(int id, int parent, ref int leaves)
    {
        ref var n = ref Nodes[id];
        if (n.Parent != parent) throw new InvalidOperationException("tree parent link broken");
        if (n.IsLeaf) { leaves++; return 0; }
        int h1 = ValidateNode(n.Child1, id, ref leaves), h2 = ValidateNode(n.Child2, id, ref leaves);
        if (n.Height != 1 + Math.Max(h1, h2)) throw new InvalidOperationException("tree height broken");
        var c1 = Nodes[n.Child1]; var c2 = Nodes[n.Child2];
        // Exact comparison works because inner boxes are computed with these same Min and Max
        // calls.
        if (Vector3.Min(c1.Min, c2.Min) != n.Min || Vector3.Max(c1.Max, c2.Max) != n.Max) throw new InvalidOperationException("tree box broken");
        return n.Height;
    }
}
