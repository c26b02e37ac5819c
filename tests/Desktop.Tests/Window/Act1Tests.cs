namespace Sipario.Desktop.Tests.Window;

/// <summary>Act 1 as shipped, opened straight from the start-up scene: its square after the opening.</summary>
[Collection(WindowCollection.Name)]
public sealed class Act1Tests
{
    // The arrow buttons' paper at 1280x720: they come back when the opening hands control to the player.
    private static readonly Rgb ArrowPaper = new(229, 218, 201);
    private static readonly (int X, int Y) LeftArrow = (90, 640);
    private static readonly (int X, int Y) RightArrow = (1190, 640);

    // The café's wall, Marta's talk button there and the speech panel's paper.
    private static readonly Rgb CafeWall = new(208, 127, 97);
    private static readonly (int X, int Y) CafeDoorButton = (903, 320);
    private static readonly (int X, int Y) MartaButton = (362, 307);
    private static readonly Rgb Paper = new(255, 248, 236);

    // Mum's chat on the phone after the opening: the phone's header and screen, its continue button,
    // the two answers, the input line and the bubbles (Mum's white, Lia's green).
    private static readonly Rgb PhoneHeader = new(125, 18, 28);
    private static readonly Rgb PhoneScreen = new(244, 238, 226);
    private static readonly Rgb AnswerPaper = new(255, 248, 236);
    private static readonly Rgb OwnBubble = new(47, 111, 94);
    private static readonly Rgb OtherBubble = new(255, 255, 255);
    private static readonly Rgb Ink = new(43, 31, 28);
    private static readonly (int X, int Y) Header = (1100, 75);
    private static readonly (int X, int Y) Screen = (1100, 200);
    private static readonly (int X, int Y) ChatContinue = (946, 536);
    private static readonly (int X, int Y) ChatContinueRim = (946, 508);
    private static readonly (int X, int Y) KindAnswer = (946, 542);
    private static readonly (int X, int Y) AnswerEdge = (800, 469);

    // The main menu's New game button and the act page's Start button.
    private static readonly (int X, int Y) NewGame = (640, 234);
    private static readonly (int X, int Y) Start = (420, 447);

    // The door buttons' gold ring, the café's yellow front and the pink front of Lia's home.
    private static readonly Rgb ButtonRing = new(232, 176, 74);
    private static readonly Rgb CafeFront = new(242, 199, 107);
    private static readonly Rgb HomeFront = new(233, 160, 160);

    // Lia's hair, to find her in the picture.
    private static readonly Rgb Hair = new(90, 50, 38);

    private readonly XDisplay display;

    public Act1Tests(XDisplay display) => this.display = display;

    [Fact]
    public void From_New_game_Mums_chat_shows_on_the_phone_and_the_reply_is_typed_then_sent_with_the_mouse()
    {
        var folder = RunFolder.Fresh("act1-phone");
        using var session = WindowSession.Start(display, folder, "--scene", "startup", "--window-size", "1280x720");
        Until(session, shot => shot.CountNear(new Rgb(240, 199, 94), 12) > 2000, "the main menu");
        session.Click(NewGame.X, NewGame.Y);
        Thread.Sleep(1500);
        session.Click(Start.X, Start.Y);

        // Mum's first message comes in as a white bubble (it fades in).
        Until(session, shot => PhoneShows(shot) && CountIn(shot, OtherBubble, 760, 1130, 140, 580) > 1500, "the phone with Mum's first message", attempts: 80);
        var menu = ContinueUntil(session, shot => shot.AtRow(AnswerEdge.X, AnswerEdge.Y).IsNear(AnswerPaper, 4), "the answers");
        Assert.True(CountIn(menu, OtherBubble, 760, 1130, 140, 580) > 3000, "both of Mum's messages show above the answers");

        session.Click(KindAnswer.X, KindAnswer.Y);
        var typed = new List<int>();
        Screenshot shot;
        do
        {
            shot = session.Screenshot();
            typed.Add(CountIn(shot, Ink, 790, 1040, 600, 640));
        }
        while (CountIn(shot, OwnBubble, 760, 1130, 140, 580) < 2000 && typed.Count < 30);

        // Some letters, then more, in the input line; then Lia's green bubble once it is sent.
        var letters = typed.Where(c => c > 20).ToList();
        Assert.True(letters.Count >= 2 && letters.Distinct().Count() >= 2, "the reply is typed letter by letter: " + string.Join(", ", typed));
        Assert.True(CountIn(shot, OwnBubble, 760, 1130, 140, 580) >= 2000, "the reply is sent as Lia's bubble\n" + session.Output);

        var back = ContinueUntil(session, s => !PhoneShows(s) && s.AtRow(RightArrow.X, RightArrow.Y).IsNear(ArrowPaper, 10), "control after the chat");
        Assert.True(DistinctColours(back) > 300, "the square is drawn again");
        Assert.DoesNotContain("[error]", session.Output, StringComparison.Ordinal);
    }

    [Fact]
    public void After_the_title_and_the_opening_the_square_with_its_crowd_is_drawn_and_control_comes_back()
    {
        var folder = RunFolder.Fresh("act1");
        using var session = WindowSession.Start(display, folder, "--scene", "startup", "--authoring", "--window-size", "1280x720");

        // The opening (bus, camera pan, fade) and Mum's chat play first, without the arrows; then they come back.
        Until(session, PhoneShows, "Mum's chat after the opening", attempts: 80);
        ContinueUntil(session, shot => !PhoneShows(shot), "the end of Mum's chat");
        for (var attempt = 0; attempt < 40; attempt++)
        {
            var shot = session.Screenshot();
            if (shot.AtRow(LeftArrow.X, LeftArrow.Y).IsNear(ArrowPaper, 10) && shot.AtRow(RightArrow.X, RightArrow.Y).IsNear(ArrowPaper, 10))
            {
                Assert.True(DistinctColours(shot) > 300, $"the square's art is drawn ({DistinctColours(shot)} colours)\n{session.Output}");
                Assert.DoesNotContain("[error]", session.Output, StringComparison.Ordinal);
                return;
            }

            Thread.Sleep(500);
        }

        Assert.Fail($"control never came back after the opening\n{session.Output}");
    }

    [Fact]
    public void Walking_to_the_cafe_door_and_clicking_Marta_opens_her_conversation()
    {
        var folder = RunFolder.Fresh("act1-conversation");
        using var session = WindowSession.Start(display, folder, "--scene", "startup", "--authoring", "--window-size", "1280x720");
        OpeningChat.PlayUntil(session, shot => !PhoneShows(shot) && shot.AtRow(RightArrow.X, RightArrow.Y).IsNear(ArrowPaper, 10), "control after the opening and Mum's chat");

        // From the bus stop, two and a half seconds of walking bring the café door's button into view.
        session.HoldKey("Right", TimeSpan.FromSeconds(2.5));
        session.Click(CafeDoorButton.X, CafeDoorButton.Y);
        Until(session, shot => shot.AtRow(620, 230).IsNear(CafeWall, 10), "the café after the door");

        session.Click(MartaButton.X, MartaButton.Y);
        var talk = Until(session, shot => Count(shot, Paper) > 20000, "Marta's conversation in the speech panel");
        Assert.True(DistinctColours(talk) > 200, "the café and the panel are drawn");
    }

    [Fact]
    public void The_cafe_and_home_door_buttons_sit_over_their_doors_with_the_camera_off_centre()
    {
        var folder = RunFolder.Fresh("act1-door-buttons");
        using var session = WindowSession.Start(display, folder, "--scene", "startup", "--authoring", "--window-size", "1280x720");
        OpeningChat.PlayUntil(session, shot => !PhoneShows(shot) && shot.AtRow(RightArrow.X, RightArrow.Y).IsNear(ArrowPaper, 10), "control after the opening and Mum's chat");

        // Short walks to the right; each picture is taken as soon as Lia stops, with the camera
        // wherever that leaves it. Each button's place against the left edge of its house front
        // (high up, where no passer-by or speech box comes) must not change.
        var cafe = new List<double>();
        var home = new List<double>();
        for (var step = 0; step < 8; step++)
        {
            session.HoldKey("Right", TimeSpan.FromSeconds(0.8));
            var shot = session.Screenshot();
            Measure(shot, CafeFront, 250, 450, cafe);
            Measure(shot, HomeFront, 130, 330, home);
        }

        Assert.True(cafe.Count >= 2 && home.Count >= 2, $"both buttons were seen over their doors: café {cafe.Count}, home {home.Count} pictures in {folder}");
        Assert.True(cafe.Max() - cafe.Min() < 6, $"the café's button keeps its place on the café: offsets {string.Join(", ", cafe)}");
        Assert.True(home.Max() - home.Min() < 6, $"the home's button keeps its place over door 7: offsets {string.Join(", ", home)}");

        // The button's gold ring against the column where its house front begins.
        static void Measure(Screenshot shot, Rgb front, int from, int to, List<double> offsets)
        {
            var edge = Enumerable.Range(1, shot.Width - 1).FirstOrDefault(x => Enumerable.Range(30, 30).Count(y => shot.AtRow(x, y).IsNear(front, 6)) >= 25);
            if (edge <= 2 || edge + to > shot.Width)
            {
                return;
            }

            var ring = MeanColumnIn(shot, ButtonRing, edge + from, edge + to, 280, 365);
            if (!double.IsNaN(ring))
            {
                offsets.Add(Math.Round(ring - edge, 1));
            }
        }
    }

    [Fact]
    public void Lia_stays_in_the_picture_at_the_squares_end_and_Esc_and_the_keys_work_the_menu()
    {
        var folder = RunFolder.Fresh("act1-edge-menu");
        using var session = WindowSession.Start(display, folder, "--scene", "startup", "--authoring", "--window-size", "1280x720");
        OpeningChat.PlayUntil(session, shot => !PhoneShows(shot) && shot.AtRow(RightArrow.X, RightArrow.Y).IsNear(ArrowPaper, 10), "control after the opening and Mum's chat");

        // Long enough to walk past the square's right end: she stops there, whole in the picture.
        session.HoldKey("Right", TimeSpan.FromSeconds(26));
        Thread.Sleep(1500);
        var edge = session.Screenshot();
        var column = edge.MeanColumnOf(Hair, 330, 450);
        Assert.False(double.IsNaN(column), $"Lia is still in the picture at the square's end\n{session.Output}");
        Assert.InRange(column, 40, 1240);
        Assert.True(edge.AtRow(RightArrow.X, RightArrow.Y).IsNear(ArrowPaper, 10), "the arrows are still there");

        // Esc opens the menu over the act; Down focuses Resume and Enter presses it; Esc twice opens and closes it again.
        session.Key("Escape");
        Until(session, IsMenuOpen, "the menu after Esc");
        session.Key("Down");
        session.Key("Return");
        Until(session, shot => !IsMenuOpen(shot) && shot.AtRow(RightArrow.X, RightArrow.Y).IsNear(ArrowPaper, 10), "the square after Resume by the keys");
        session.Key("Escape");
        Until(session, IsMenuOpen, "the menu after Esc again");
        session.Key("Escape");
        Until(session, shot => !IsMenuOpen(shot), "the square after the second Esc");
    }

    /// <summary>The menu's curtain: deep reds fill the picture's left edge.</summary>
    private static bool IsMenuOpen(Screenshot shot)
    {
        var red = 0;
        for (var row = 150; row < 450; row += 10)
        {
            for (var x = 0; x < 200; x += 10)
            {
                var c = shot.AtRow(x, row);
                red += c.R > 60 && c.G < 40 && c.B < 50 ? 1 : 0;
            }
        }

        return red > 400;
    }

    private static bool PhoneShows(Screenshot shot) =>
        shot.AtRow(Header.X, Header.Y).IsNear(PhoneHeader, 12) && shot.AtRow(Screen.X, Screen.Y).IsNear(PhoneScreen, 8);

    /// <summary>Presses the chat's continue button whenever it shows, until <paramref name="done"/>.</summary>
    private static Screenshot ContinueUntil(WindowSession session, Func<Screenshot, bool> done, string what)
    {
        for (var attempt = 0; attempt < 60; attempt++)
        {
            var shot = session.Screenshot();
            if (done(shot))
            {
                return shot;
            }

            if (PhoneShows(shot) && shot.AtRow(ChatContinueRim.X, ChatContinueRim.Y).IsNear(PhoneHeader, 16))
            {
                session.Click(ChatContinue.X, ChatContinue.Y);
            }
            else if (PhoneShows(shot) && shot.AtRow(AnswerEdge.X, AnswerEdge.Y).IsNear(AnswerPaper, 4))
            {
                session.Click(KindAnswer.X, KindAnswer.Y);
            }

            Thread.Sleep(400);
        }

        throw new TimeoutException($"Never saw: {what}\n{session.Output}");
    }

    /// <summary>The mean column of the pixels near a colour in a box, or NaN when fewer than 60 are.</summary>
    private static double MeanColumnIn(Screenshot shot, Rgb color, int fromX, int toX, int fromRow, int toRow)
    {
        var (sum, count) = (0L, 0);
        for (var y = Math.Max(0, fromRow); y < Math.Min(shot.Height, toRow); y++)
        {
            for (var x = Math.Max(0, fromX); x < Math.Min(shot.Width, toX); x++)
            {
                if (shot.AtRow(x, y).IsNear(color, 10))
                {
                    sum += x;
                    count++;
                }
            }
        }

        return count >= 60 ? (double)sum / count : double.NaN;
    }

    private static int CountIn(Screenshot shot, Rgb color, int fromX, int toX, int fromRow, int toRow, int tolerance = 10)
    {
        var count = 0;
        for (var row = fromRow; row < toRow; row++)
        {
            for (var x = fromX; x < toX; x++)
            {
                count += shot.AtRow(x, row).IsNear(color, tolerance) ? 1 : 0;
            }
        }

        return count;
    }

    private static Screenshot Until(WindowSession session, Func<Screenshot, bool> done, string what, int attempts = 40)
    {
        for (var attempt = 0; attempt < attempts; attempt++)
        {
            var shot = session.Screenshot();
            if (done(shot))
            {
                return shot;
            }

            Thread.Sleep(500);
        }

        throw new TimeoutException($"Never saw: {what}\n{session.Output}");
    }

    private static int Count(Screenshot shot, Rgb color)
    {
        var count = 0;
        for (var row = 0; row < shot.Height; row += 2)
        {
            for (var x = 0; x < shot.Width; x += 2)
            {
                count += shot.AtRow(x, row).IsNear(color, 6) ? 4 : 0;
            }
        }

        return count;
    }

    /// <summary>Colours in the picture, rounded to 16 levels a channel: art has many, a placeholder few.</summary>
    private static int DistinctColours(Screenshot shot)
    {
        var seen = new HashSet<int>();
        for (var row = 0; row < shot.Height; row += 3)
        {
            for (var x = 0; x < shot.Width; x += 3)
            {
                var c = shot.AtRow(x, row);
                seen.Add(((c.R >> 4) << 8) | ((c.G >> 4) << 4) | (c.B >> 4));
            }
        }

        return seen.Count;
    }
}
