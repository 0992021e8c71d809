/*
 * Drives a currency holder, its label and its add button in a headless host, checking the balance,
 * the notifications and the stored JSON together. BuildPlayer assembles the scene, subscribes
 * _balances and steps one frame, so a test that needs a stored amount writes it to Store first.
 * Announced changes then land in _balances in order, and one list comparison checks both their
 * values and their number. Some tests also switch the holder off and on, which replaces its
 * currency object with a freshly loaded one.
 */
using Pitlane.Engine;
using Pitlane.Engine.UI;
using Tarvo.IdleGame;
using Tarvo.IdleGame.Examples;
using Tarvo.IdleGame.Model;

namespace Pitlane.Game.Tests.Currency;

public class CurrencyHolderTests
{
    private readonly HeadlessHost _host = new();
    private SoftCurrencyHolder _holder = null!;
    private Text _text = null!;
    private Button _button = null!;
    private readonly List<int> _balances = new();

    private IPreferences Store => _host.Runtime.Preferences;

    private void BuildPlayer(int addValue = 10)
    {
        _host.Build(_ =>
        {
            var player = new GameObject("player");
            _holder = player.AddComponent<SoftCurrencyHolder>();
            var label = new GameObject("cash label");
            _text = label.AddComponent<Text>();
            label.AddComponent<CurrencyView>(v => { v._holder = _holder; v._currencyText = _text; });
            var add = new GameObject("add cash");
            _button = add.AddComponent<Button>();
            add.AddComponent<AddCurrencyButton>(b => { b._currencyHolder = _holder; b._addValue = addValue; });
        });
        // Subscribed after the build and before the first step, so the list holds what is raised
        // from that step on.
        _holder.BalanceChanged += _balances.Add;
        _host.Step();
    }

    [Fact]
    public void First_run_starts_at_zero_without_a_change()
    {
        BuildPlayer();
        // The label already reads "0" although no change was announced, so the view shows the
        // balance at start-up without waiting for an event.
        Assert.Equal((0, false, "0"), (_holder.Value, _holder.HasMoney, _text.Value));
        Assert.Empty(_balances);
        Assert.False(Store.HasKey(SoftCurrency.SaveKey));
    }

    [Fact]
    public void A_stored_amount_is_loaded_on_enable_without_a_change_and_shown()
    {
        // The literal pins the save format: renaming the _value field would make existing saves
        // unreadable and break these tests.
        Store.SetString(SoftCurrency.SaveKey, """{"_value":1250}""");
        BuildPlayer();
        Assert.Equal((1250, "1250"), (_holder.Value, _text.Value));
        Assert.Empty(_balances);
    }

    /// <summary>
    /// Spending more than the balance stops at zero: 20 less 50 gives 0, not -30, and still counts
    /// as one change.
    /// </summary>
    [Theory]
    [InlineData(100, 30, 70)]
    [InlineData(20, 50, 0)]
    [InlineData(20, 20, 0)]
    public void Spending_raises_the_new_balance_once_and_saves_it(int start, int spend, int left)
    {
        // With two dollar signs only double braces interpolate, so the single braces stay as JSON;
        // a start of 100 gives {"_value":100}.
        Store.SetString(SoftCurrency.SaveKey, $$"""{"_value":{{start}}}""");
        BuildPlayer();

        _holder.Spend(spend);

        Assert.Equal([left], _balances);
        Assert.Equal(left.ToString(), _text.Value);
        Assert.Equal($$"""{"_value":{{left}}}""", Store.GetString(SoftCurrency.SaveKey));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-5)]
    public void Amounts_of_zero_or_less_are_refused_and_change_nothing(int amount)
    {
        Store.SetString(SoftCurrency.SaveKey, """{"_value":40}""");
        BuildPlayer();

        Assert.Equal("value", Assert.Throws<ArgumentOutOfRangeException>(() => _holder.Add(amount)).ParamName);
        Assert.Equal("value", Assert.Throws<ArgumentOutOfRangeException>(() => _holder.Spend(amount)).ParamName);
        // Calls the currency directly, so the refusal must hold even when the holder is bypassed.
        Assert.Equal("value", Assert.Throws<ArgumentOutOfRangeException>(() => _holder.Currency.Add(amount)).ParamName);

        Assert.Equal(40, _holder.Value);
        Assert.Empty(_balances);
    }

    [Fact]
    public void Changes_made_on_the_currency_object_directly_are_announced_and_saved()
    {
        BuildPlayer();
        // The holder's own Add is not involved; it has to hear the change from the currency, then
        // announce and save it.
        _holder.Currency.Add(15);
        Assert.Equal([15], _balances);
        Assert.Equal("""{"_value":15}""", Store.GetString(SoftCurrency.SaveKey));
    }

    [Fact]
    public void The_add_button_adds_its_amount_per_click()
    {
        Store.SetString(SoftCurrency.SaveKey, """{"_value":5}""");
        BuildPlayer();
        _button.Press();
        _button.Press();
        // Starts at 5 and adds the default 10 per click: 15, then 25, with one notification each.
        Assert.Equal([15, 25], _balances);
        Assert.Equal("25", _text.Value);
    }

    [Fact]
    public void An_add_button_with_no_positive_amount_adds_nothing()
    {
        BuildPlayer(addValue: 0);
        // The refusal travels out through Press to the caller; it is not swallowed by the button.
        Assert.Throws<ArgumentOutOfRangeException>(() => _button.Press());
        Assert.Equal(0, _holder.Value);
        Assert.Empty(_balances);
    }

    [Fact]
    public void Disable_saves_and_enable_reloads_and_the_view_follows_again()
    {
        BuildPlayer();
        _holder.Add(30);
        var before = _holder.Currency;

        _holder.Enabled = false;
        Store.SetString(SoftCurrency.SaveKey, """{"_value":90}"""); // what another holder stored meanwhile
        _holder.Enabled = true;

        Assert.NotSame(before, _holder.Currency);
        // Enabling takes 90 from the store over the 30 held before, and the list below shows no
        // entry for it: a reload is not a change.
        Assert.Equal(90, _holder.Value);
        _holder.Add(1);
        Assert.Equal([30, 91], _balances);
        Assert.Equal("91", _text.Value);
    }

    [Fact]
    public void Two_cash_objects_share_the_stored_amount_and_each_writes_its_own()
    {
        BuildPlayer();
        _holder.Add(50);
        // A second currency without a holder, so nothing loads or saves it unless the test calls
        // Load and Save itself.
        var other = new SoftCurrency();
        other.Load();
        Assert.Equal(50, other.Value);

        other.Add(1);
        other.Save();
        Assert.Equal("""{"_value":51}""", Store.GetString(SoftCurrency.SaveKey));
        // The holder still has 50 in memory and does not reread the 51, so it writes 50 - 10 = 40.
        // The last writer wins.
        _holder.Spend(10);
        Assert.Equal("""{"_value":40}""", Store.GetString(SoftCurrency.SaveKey));
    }

    [Fact]
    public void Adding_past_the_largest_amount_stays_at_the_largest_amount()
    {
        // Five below the limit plus ten would overflow an int; the sum is held at int.MaxValue and
        // announced once.
        Store.SetString(SoftCurrency.SaveKey, $$"""{"_value":{{int.MaxValue - 5}}}""");
        BuildPlayer();
        _holder.Add(10);
        Assert.Equal([int.MaxValue], _balances);
    }

    [Fact]
    public void A_disabled_holder_stops_listening_to_its_currency_and_a_new_enable_takes_the_stored_amount()
    {
        Store.SetString(SoftCurrency.SaveKey, """{"_value":100}""");
        BuildPlayer();
        var currency = _holder.Currency;
        _holder.Enabled = false;
        Assert.Equal("""{"_value":100}""", Store.GetString(SoftCurrency.SaveKey));

        // Someone still holding the old currency changes it: the holder neither re-announces nor saves it.
        currency.Add(40);
        Assert.Empty(_balances);
        Assert.Equal("""{"_value":100}""", Store.GetString(SoftCurrency.SaveKey));

        _holder.Enabled = true;
        Assert.NotSame(currency, _holder.Currency);
        // The old object now stands at 145 and is no longer heard. The holder's new currency
        // loaded 100, so adding 1 gives 101 as the only entry.
        currency.Add(5);
        _holder.Add(1);
        Assert.Equal([101], _balances);
        Assert.Equal("""{"_value":101}""", Store.GetString(SoftCurrency.SaveKey));
    }
}
