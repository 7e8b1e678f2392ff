/*
 * Checks how a plate handed to the delivery manager is judged against the waiting customers, which
 * noted order it then counts as, and when the round ends. ArcadeOrders builds the order generation
 * and the delivery manager in a test scene and logs what the channels raise. A test calls Load,
 * adds customers with their notes, passes plates to DeliverOrder, and reports their arrival at a
 * table through UpdateOrderList. Customers and notes are matched by position, so the order of the
 * Customer calls matters. Sounds and the end of the round are delayed, so tests advance time with
 * RunSeconds before looking for them. The Banner fixture tests the result panel without any
 * orders.
 */
using BistroBloom.Engine.Rendering;
using BistroBloom.Engine.Scenes;
using BistroBloom.Engine.UI;
using BistroBloom.Game.Content;
using BistroBloom.Game.Core;
using BistroBloom.Game.Data;
using BistroBloom.Game.Kitchen;
using BistroBloom.Game.Orders;
using BistroBloom.Game.Stations;
using BistroBloom.Tests.Support;
using Xunit;

namespace BistroBloom.Tests.Game.Orders;

/// <summary>
/// The order state of an arcade round: the content's order generation with its noted-order pool and delivery
/// manager beside it (without recipes of its own: the tests make the orders), the round's customers and what the
/// player noted for each (one table per customer), and plates. Raises of the delivery channels are recorded in
/// order in <see cref="Raised"/>.
/// </summary>
public sealed class ArcadeOrders
{
    public readonly TestHost T;
    public readonly List<string> Raised = new();
    public readonly ItemSO Bun = new() { name = "Bun", itemName = "Bun" };
    public readonly ItemSO Patty = new() { name = "Patty", itemName = "Patty" };
    public readonly ItemSO Cheese = new() { name = "Cheese", itemName = "Cheese" };
    public readonly ItemSO Lettuce = new() { name = "Lettuce", itemName = "Lettuce" };

    public readonly ContentCatalogue Cat;
    public ObjectEvent OrderDeliveredEvent => Cat.Channels.OrderDeliveredEvent;
    public BoolEvent SetDeliveryResultUIEvent => Cat.Channels.SetDeliveryResultUIEvent;
    public StringEvent PlaySFX => Cat.Channels.PlaySFX;
    public VoidEvent LevelCompleteEvent => Cat.Channels.LevelCompleteEvent;
    public ObjectEvent SetOrderGeneratorEvent => Cat.Channels.SetOrderGeneratorEvent;
    /// <summary>
    /// Keeps the payload objects themselves, so a test can check by reference that the announced
    /// order is the noted one and not the customer's.
    /// </summary>
    public readonly List<object> Delivered = new();

    /// <summary>
    /// Both stay null until Build has run, so Customer, Result, Serving and the two lists at the
    /// end of the class need Load or Build first.
    /// </summary>
    public OrderGeneration Generator = null!;
    public DeliveryManager Delivery = null!;

    /// <summary>
    /// Numbers tables and recipes together: the first customer gets "Table 1" and "Recipe 1".
    /// </summary>
    private int _tables;

    /// <summary>A round of its own run, or of the run of <paramref name="catalogue"/> (a scene of stations, say).</summary>
    public ArcadeOrders(TestHost t, ContentCatalogue? catalogue = null)
    {
        T = t;
        Cat = catalogue ?? new ContentCatalogue(t.Host);
        // The listeners are attached before a scene is loaded, so a raise during start-up would be
        // recorded too. Tests that read Raised[0] or compare the whole list rely on start-up
        // raising none of these four channels.
        OrderDeliveredEvent.AddListener(o => { Delivered.Add(o); Raised.Add(OrderDeliveredEvent.name); });
        SetDeliveryResultUIEvent.AddListener(r => Raised.Add($"{SetDeliveryResultUIEvent.name}:{r}"));
        PlaySFX.AddListener(n => Raised.Add($"PlaySFX:{n}"));
        LevelCompleteEvent.AddListener(_ => Raised.Add(LevelCompleteEvent.name));
    }

    /// <summary>Adds the order generation object to <paramref name="s"/> (being built, or already running).</summary>
    public void Build(Scene s)
    {
        // The object is inactive while its components are added and their fields set, and is
        // switched on as the last step, so that nothing on it starts with half of its data.
        var go = s.CreateObject("Order Generation");
        go.SetActive(false);
        Generator = CustomersContent.OrderGenerator(Cat, go, "Round Dishes", new List<OrderSO>());
        // Each noted order takes one order from this pool, and a note is dropped when the pool is
        // empty. Six is enough for the three customers that the largest tests here seat.
        Generator._specialPlayerNotedOrdersPool!._poolSize = 6;
        // With no recipes, ingredients or pairs the generator has nothing to draw from, so the
        // only orders in the round are those that Customer adds.
        Generator._allSpecialOrders = new OrderListSO();
        Generator._pattyBurgerOrderSO = null;
        Generator._rawPattySO = null;
        Generator._rawProcessedItemSOPairs = Array.Empty<RawProcessedItemPair>();
        Generator._defaultSpecialIngredients = new List<ItemSO>();
        Generator._allSpecialIngredients = new List<ItemSO>();
        Delivery = KitchenObjects.DeliveryJudge(Cat, go);
        go.SetActive(true);
    }

    /// <summary>A scene with only the order generation, past its start (the noted-order pool is ready).</summary>
    public ArcadeOrders Load(Action<Scene>? more = null)
    {
        T.LoadScene(s =>
        {
            Build(s);
            more?.Invoke(s);
        });
        // The noted-order pool is filled at the end of the first frame. Customer takes an order
        // from it, so it must not be called before these frames have run.
        T.RunFrames(2);
        return this;
    }

    /// <summary>
    /// A customer seated at a table of its own who asked for <paramref name="asked"/>, with the order the player
    /// noted for it (<paramref name="noted"/>, the same items when none are given). Returns both orders.
    /// </summary>
    public (OrderSO customer, OrderSO noted) Customer(ItemSO[] asked, ItemSO[]? noted = null)
    {
        var table = T.Host.CreateObject("Table " + ++_tables).AddComponent<TableUnit>();
        // ToList gives the recipe a list of its own, so later changes to the caller's array do not
        // reach it.
        var order = new OrderSO { name = "Recipe " + _tables, _orderItemSOList = asked.ToList() };
        // The waiting entry and the open result are put straight into the generator's lists,
        // without a draw. Together with the note below, each call adds one entry to three lists,
        // which keeps a customer at the same position in all of them until plates are judged.
        Generator.SpecialCustomerOrders.Add(new OrderDetails(order, table));
        Generator.OrderResults.Add(new OrderResult(order));
        Generator.StoreSpeciaPlayerNotedOrder((noted ?? asked).ToList(), table);
        // Reads back the note just stored, which is a pooled order and thus a different object
        // from the customer's order even when the items are equal. This needs a free order in the
        // pool: without one nothing is added, and the last entry would belong to an earlier
        // customer.
        return (order, Generator.SpecialPlayerNotedOrders[^1].GetOrder());
    }

    /// <summary>
    /// Makes a plate in the running host and adds the items in the given order, repeats included.
    /// It counts as handed over only once a test passes it to DeliverOrder.
    /// </summary>
    public PlateObject Plate(params ItemSO[] items)
    {
        var plate = T.Host.CreateObject("Plate").AddComponent<PlateObject>();
        foreach (var item in items) plate.AddItem(item);
        return plate;
    }

    /// <summary>
    /// Single throws unless exactly one result belongs to this customer. A result starts as false,
    /// so false alone does not tell a wrong plate from one that was not judged yet.
    /// </summary>
    public bool Result(OrderSO customer) => Generator.OrderResults.Single(r => r._orderSO == customer)._deliveryResult;

    /// <summary>
    /// Throws once the note has left the generator's list, so ask before the plate's arrival is
    /// reported through UpdateOrderList.
    /// </summary>
    public bool Serving(OrderSO noted) => Generator.SpecialPlayerNotedOrders.Single(d => d.GetOrder() == noted)._servingOrder;

    /// <summary>
    /// A customer leaves this list as soon as a plate is judged for them, be it right or wrong.
    /// </summary>
    public List<OrderSO> CustomersWaiting => Generator.SpecialCustomerOrders.Select(d => d.GetOrder()).ToList();

    /// <summary>
    /// Unlike a customer, a note stays listed while it is being served and goes only when its plate
    /// arrives.
    /// </summary>
    public List<OrderSO> NotedLeft => Generator.SpecialPlayerNotedOrders.Select(d => d.GetOrder()).ToList();
}

public class DeliveryTests
{
    /// <summary>
    /// The number of times an item occurs is not compared. For BPP against BBP both sides hold 3
    /// items, and B, P and P are each found on the plate, so it passes with one patty too few. BC
    /// against BP has equal counts of 2 but fails because C is not found.
    /// </summary>
    [Theory]
    [InlineData("BP", "PB", true)] // the right items in another order
    [InlineData("BP", "BPC", false)] // one extra item: the counts differ
    [InlineData("BPP", "BBP", true)] // counts equal and every ordered item is on the plate
    [InlineData("BP", "B", false)]
    [InlineData("BC", "BP", false)]
    public void A_plate_is_correct_when_it_holds_as_many_items_as_an_order_and_every_ordered_item(string order, string plate, bool correct)
    {
        using var t = new TestHost();
        var r = new ArcadeOrders(t).Load();
        // Letters other than B and P turn into cheese, so a new item needs its own case here
        // before it can be used in the data rows.
        ItemSO[] Items(string code) => code.Select(c => c switch { 'B' => r.Bun, 'P' => r.Patty, _ => r.Cheese }).ToArray();
        var (customer, noted) = r.Customer(Items(order));

        var deliveredAs = r.Delivery.DeliverOrder(r.Plate(Items(plate)));

        // With one customer and one note, a wrong plate falls back to the same pair that a right
        // one matches, so the returned note is the same in all rows. Only the announced verdict
        // and the stored result differ.
        Assert.Same(noted, deliveredAs);
        Assert.Equal($"SetDeliveryResultUIEvent:{correct}", r.Raised[0]);
        Assert.Equal(correct, r.Result(customer));
        Assert.Empty(r.CustomersWaiting);
        Assert.True(r.Serving(noted));
        Assert.Same(noted, Assert.Single(r.Delivered));
    }

    [Fact]
    public void A_plate_for_the_second_customer_is_correct_and_credited_to_that_customer_whichever_the_player_meant()
    {
        using var t = new TestHost();
        var r = new ArcadeOrders(t).Load();
        var (first, firstNoted) = r.Customer(new[] { r.Bun, r.Patty });
        var (second, secondNoted) = r.Customer(new[] { r.Bun, r.Cheese });

        // Cheese and bun have the right count for the first customer, but the patty is missing, so
        // the search goes on to the second, whose two items are both found.
        var deliveredAs = r.Delivery.DeliverOrder(r.Plate(r.Cheese, r.Bun));

        Assert.Same(secondNoted, deliveredAs);
        Assert.Equal(new[] { first }, r.CustomersWaiting);
        Assert.True(r.Result(second));
        Assert.False(r.Result(first));
        Assert.True(r.Serving(secondNoted));
        Assert.False(r.Serving(firstNoted));
    }

    /// <summary>
    /// The plate is compared with what the customer asked for, not with the note. Bun and cheese
    /// fit the customer at index 1, so the note at index 1 is returned, though both notes say
    /// lettuce and neither fits the plate.
    /// </summary>
    [Fact]
    public void A_correct_plate_whose_customer_was_noted_wrongly_is_delivered_as_the_noted_order_at_that_customers_position()
    {
        using var t = new TestHost();
        var r = new ArcadeOrders(t).Load();
        r.Customer(new[] { r.Bun, r.Patty }, noted: new[] { r.Lettuce });
        var (second, secondNoted) = r.Customer(new[] { r.Bun, r.Cheese }, noted: new[] { r.Lettuce });

        Assert.Same(secondNoted, r.Delivery.DeliverOrder(r.Plate(r.Bun, r.Cheese)));
        Assert.True(r.Result(second));
    }

    [Fact]
    public void An_incorrect_plate_takes_the_first_waiting_customer_and_the_first_noted_order_not_yet_served()
    {
        using var t = new TestHost();
        var r = new ArcadeOrders(t).Load();
        var (first, firstNoted) = r.Customer(new[] { r.Bun, r.Patty });
        var (second, secondNoted) = r.Customer(new[] { r.Bun, r.Cheese });
        var (third, thirdNoted) = r.Customer(new[] { r.Lettuce });

        // The first plate is right for the first customer; the next two are wrong.
        r.Delivery.DeliverOrder(r.Plate(r.Bun, r.Patty));
        // The first note is still listed but already being served, while its customer has left the
        // waiting list. The fallback must therefore skip served notes: taking the first entry of
        // each list would pair the second customer with the first customer's note.
        Assert.Same(secondNoted, r.Delivery.DeliverOrder(r.Plate(r.Patty)));
        Assert.Equal(new[] { third }, r.CustomersWaiting);
        Assert.False(r.Result(second));
        Assert.True(r.Serving(secondNoted));
        Assert.False(r.Serving(thirdNoted));

        Assert.Same(thirdNoted, r.Delivery.DeliverOrder(r.Plate(r.Cheese)));
        // The two wrong verdicts went to the second and third customer and left the first
        // customer's result as it was.
        Assert.True(r.Result(first));
        Assert.False(r.Result(third));
        Assert.Empty(r.CustomersWaiting);
        // Three notes are still listed, but all are being served and no customer waits, so nothing
        // is left to deliver.
        Assert.False(r.Delivery.HasOrderToDeliver());
    }

    [Fact]
    public void The_judgement_is_announced_at_once_and_the_result_sound_one_second_later()
    {
        using var t = new TestHost();
        var r = new ArcadeOrders(t).Load();
        r.Customer(new[] { r.Bun });
        r.Customer(new[] { r.Patty });

        r.Delivery.DeliverOrder(r.Plate(r.Bun));
        // Comparing the whole list also proves that no sound has been raised yet, and that the
        // verdict comes before the delivery event.
        Assert.Equal(new[] { "SetDeliveryResultUIEvent:True", "OrderDeliveredEvent" }, r.Raised);
        // The checks at 0.9 s and 1.1 s bracket the one-second delay without depending on the
        // exact frame.
        t.RunSeconds(0.9f);
        Assert.DoesNotContain("PlaySFX:CorrectOrder", r.Raised);
        t.RunSeconds(0.2f);
        Assert.Equal("PlaySFX:CorrectOrder", r.Raised[^1]);

        r.Delivery.DeliverOrder(r.Plate(r.Cheese));
        t.RunSeconds(1.1f);
        Assert.Equal("PlaySFX:IncorrectOrder", r.Raised[^1]);
    }

    [Fact]
    public void Without_a_waiting_customer_or_a_free_noted_order_a_plate_is_not_judged()
    {
        using var t = new TestHost();
        var r = new ArcadeOrders(t).Load();
        Assert.False(r.Delivery.HasOrderToDeliver());
        Assert.Null(r.Delivery.DeliverOrder(r.Plate(r.Bun)));
        // A refused plate raises neither a verdict nor a delivery; only a warning is logged.
        Assert.Empty(r.Raised);
        Assert.Contains(t.Warnings, w => w.Contains("no order waits"));

        // The only noted order is already being served.
        r.Customer(new[] { r.Bun });
        // Now a customer waits but the only note is taken. Both a waiting customer and a free note
        // are needed, and the refusal leaves the customer in the list.
        r.Generator.MarkOrderAsServing(r.NotedLeft[0]);
        Assert.False(r.Delivery.HasOrderToDeliver());
        Assert.Null(r.Delivery.DeliverOrder(r.Plate(r.Bun)));
        Assert.Single(r.CustomersWaiting);
    }

    [Fact]
    public void A_plate_reaching_its_table_completes_its_noted_order_and_the_last_one_ends_the_round_a_second_later()
    {
        using var t = new TestHost();
        var r = new ArcadeOrders(t).Load();
        var (_, firstNoted) = r.Customer(new[] { r.Bun });
        var (_, secondNoted) = r.Customer(new[] { r.Patty });
        var bun = r.Plate(r.Bun);
        var patty = r.Plate(r.Patty);
        r.Delivery.DeliverOrder(patty);
        r.Delivery.DeliverOrder(bun);

        // The patty plate was handed over as the second note, so its arrival removes that note
        // although the first is still open. Plates may arrive in any order.
        r.Delivery.UpdateOrderList(patty);
        Assert.Equal(new[] { firstNoted }, r.NotedLeft);
        r.Delivery.UpdateOrderList(bun);
        Assert.Empty(r.NotedLeft);
        Assert.DoesNotContain("LevelCompleteEvent", r.Raised);
        t.RunSeconds(1.1f);
        Assert.Contains("LevelCompleteEvent", r.Raised);
        // An order that returns to the pool has its item list emptied, so a kept reference to a
        // note no longer shows what was noted.
        Assert.Empty(secondNoted._orderItemSOList); // back in its pool
    }

    [Fact]
    public void A_wrong_plate_matching_another_noted_order_completes_the_order_it_was_handed_over_as()
    {
        // The player noted the second customer wrongly and cooked that note first: the plate fits no customer, so it
        // goes out as the first noted order. If its arrival completed the matching second note instead, the first
        // would stay "being served" for ever and the last plate could never be delivered.
        using var t = new TestHost();
        var r = new ArcadeOrders(t).Load();
        var (_, firstNoted) = r.Customer(new[] { r.Bun });
        // The note says cheese but the customer asked for a patty, so a cheese plate matches this
        // note and neither of the two customers.
        var (second, secondNoted) = r.Customer(new[] { r.Patty }, noted: new[] { r.Cheese });

        var wrong = r.Plate(r.Cheese);
        Assert.Same(firstNoted, r.Delivery.DeliverOrder(wrong));
        r.Delivery.UpdateOrderList(wrong);
        // The second note is still there and free, which lets the last plate be judged for the
        // second customer.
        Assert.Equal(new[] { secondNoted }, r.NotedLeft);

        Assert.True(r.Delivery.HasOrderToDeliver());
        var last = r.Plate(r.Patty);
        Assert.Same(secondNoted, r.Delivery.DeliverOrder(last));
        Assert.True(r.Result(second));
        r.Delivery.UpdateOrderList(last);
        Assert.Empty(r.NotedLeft);
    }

    [Fact]
    public void A_plate_that_was_not_handed_over_completes_the_first_noted_order_it_matches_or_else_the_first()
    {
        using var t = new TestHost();
        var r = new ArcadeOrders(t).Load();
        var (_, firstNoted) = r.Customer(new[] { r.Bun });
        var (_, secondNoted) = r.Customer(new[] { r.Patty });
        var (_, thirdNoted) = r.Customer(new[] { r.Cheese });

        // DeliverOrder was not called, so no note is tied to this plate and its items decide: the
        // patty matches the second of the three notes.
        r.Delivery.UpdateOrderList(r.Plate(r.Patty));
        Assert.Equal(new[] { firstNoted, thirdNoted }, r.NotedLeft);
        // Lettuce matches no note, so the first one is completed. The plate's game object is
        // accepted as well as the plate component, and the string below, being neither, changes
        // nothing.
        r.Delivery.UpdateOrderList(r.Plate(r.Lettuce).gameObject);
        Assert.Equal(new[] { thirdNoted }, r.NotedLeft);
        r.Delivery.UpdateOrderList("not a plate");
        Assert.Equal(new[] { thirdNoted }, r.NotedLeft);
        Assert.NotSame(secondNoted, thirdNoted);
    }

    private sealed class Banner
    {
        public ResultUI UI = null!;
        public GameObject Panel = null!, DeliveryLine = null!, ReceivedLine = null!;
        public Text DeliveryText = null!, ReceivedText = null!;
        public static readonly Color Green = new(0, 200, 0), Red = new(200, 0, 0);

        /// <summary>
        /// The parts are fetched in the scene callback, so the fields that start as null are filled
        /// by the time the constructor returns.
        /// </summary>
        public Banner(TestHost t)
        {
            var cat = new ContentCatalogue(t.Host);
            t.LoadScene(s =>
            {
                UI = KitchenObjects.ResultBanner(cat, s);
                Panel = UI._panel!;
                DeliveryLine = UI._deliveryResultUIGO!;
                ReceivedLine = UI._recievedOrderResultIOGO!;
                DeliveryText = UI._deliveryResultText!;
                ReceivedText = UI._recievedOrderResultText!;
                // Colours the tests tell apart.
                UI._correctResultColor = Green;
                UI._incorrectResultColor = Red;
                // The received order's line is up from the order before.
                ReceivedLine.SetActive(true);
            });
        }
    }

    /// <summary>
    /// The panel is still up at 1.6 s and gone at 1.8 s, which brackets 1.75 s.
    /// </summary>
    [Fact]
    public void The_result_banner_flashes_Correct_or_Incorrect_for_one_and_three_quarter_seconds()
    {
        using var t = new TestHost();
        var b = new Banner(t);

        b.UI.SetDeliveryResultUI(true);
        Assert.True(b.Panel.activeSelf);
        Assert.Equal("Correct", b.DeliveryText.text);
        Assert.Equal(Banner.Green, b.DeliveryText.color);
        // A correct delivery leaves the received order's line as it was, while the incorrect one
        // further down hides it. That is why the fixture switches the line on beforehand.
        Assert.True(b.ReceivedLine.activeSelf);
        t.RunSeconds(1.6f);
        Assert.True(b.Panel.activeSelf);
        t.RunSeconds(0.2f);
        Assert.False(b.Panel.activeSelf);

        b.UI.SetDeliveryResultUI(false);
        Assert.True(b.Panel.activeSelf);
        Assert.Equal("Incorrect", b.DeliveryText.text);
        Assert.Equal(Banner.Red, b.DeliveryText.color);
        Assert.False(b.ReceivedLine.activeSelf);

        b.UI.SetRecievedOrderResultUI(true);
        Assert.True(b.ReceivedLine.activeSelf);
        Assert.Equal("Correct", b.ReceivedText.text);
        Assert.Equal(Banner.Green, b.ReceivedText.color);

        // This hides the panel at once, with no time run in between.
        b.UI.EnableResultUI(false);
        Assert.False(b.Panel.activeSelf);
    }
}
