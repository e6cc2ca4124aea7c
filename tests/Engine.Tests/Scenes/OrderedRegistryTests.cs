/*
 * Runs scripts of add, remove and read steps on an `OrderedRegistry` and on a plain `List` side by
 * side, and requires both to give the same items in the same order. A separate test checks that an
 * item which is already listed is refused.
 */
using Pathfire.Engine.Scenes;

namespace Pathfire.Engine.Tests.Scenes;

public class OrderedRegistryTests
{
    /// <summary>
    /// Prints as its name, so that the order of two lists can be compared as text.
    /// </summary>
    sealed class Item(string name) : Component
    {
        public override string ToString() => name;
    }

    // "+x" adds, "-x" removes, "?" reads the list; after every step the list must read as a plain list would.
    [Theory]
    [InlineData("+a +b +c -b ?")]
    [InlineData("+a +b +c -a ? -c ? -b ?")]
    [InlineData("+a +b +c +d -c -a ? +e ? -d ?")]
    [InlineData("+a +b -a +a ? -b +b ?")]
    [InlineData("+a +b -b -b ? -z ?")]
    [InlineData("+a +b +c -a -b -c ? +b ?")]
    [InlineData("+a +b +c +d -b +e -d +b ? -a -e ? +d ?")]
    public void Switching_items_off_and_on_keeps_the_order_a_plain_list_has(string script)
    {
        var registry = new OrderedRegistry<Item>();
        var model = new List<Item>();
        var items = new Dictionary<char, Item>();
        // Makes an item at its first mention and reuses it later, so "-a +a" adds the same
        // instance again. "-z" yields an item that was never added, whose removal must change
        // nothing.
        Item Named(char c) => items.TryGetValue(c, out var item) ? item : items[c] = new Item(c.ToString());

        // For "+a +b -a +a ?" both sides must read "b a", as an item added again goes to the end.
        foreach (var step in script.Split(' '))
        {
            if (step == "?")
            {
                Assert.Equal(string.Join(" ", model), string.Join(" ", registry.Items));
                continue;
            }
            var item = Named(step[1]);
            if (step[0] == '+')
            {
                registry.Add(item);
                model.Add(item);
            }
            else
            {
                registry.Remove(item);
                model.Remove(item);
            }
        }
        Assert.Equal(string.Join(" ", model), string.Join(" ", registry.Items));
    }

    [Fact]
    public void An_item_already_listed_cannot_be_added_again()
    {
        var registry = new OrderedRegistry<Item>();
        var other = new OrderedRegistry<Item>();
        var item = new Item("a");
        registry.Add(item);
        Assert.Throws<InvalidOperationException>(() => registry.Add(item));
        // Being listed in one registry bars the item from a second one too.
        Assert.Throws<InvalidOperationException>(() => other.Add(item));
    }
}
