/*
 * Turns a MatchPosition into one line of text and back. Print writes the four colour fields, then
 * the turn and counters, then the optional fields, and leaves out whatever the reader can work out
 * by default, such as number order or written order on a shared square. Parse gives the text to a
 * new Reader, which walks it once from left to right with a single cursor, fills in those
 * defaults, overwrites them where a field says otherwise and checks the parts against each other
 * before building the position. Print and Reader.Read must keep the same field order, because the
 * reader takes fields only in that sequence.
 */
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text;

namespace Ludo.Game.Rules;

/// <summary>
/// A position as one line of text, printed and read back: for logs, tests and kept matches.
/// <code>y:12,-,3,56/20 r*:-,-,-,- gx:-,-,-,- b*:0,-,-,- turn:r sixes:1 need:1 roll:6 won:g stack:b0,y2</code>
/// Things to know:
/// <list type="bullet">
/// <item>Four colour fields, yellow, red, green, blue: the letter, <c>*</c> when the computer plays
/// it, <c>x</c> when it is not in play, then the steps of tokens 0 to 3 (<c>-</c> in the base,
/// 0 to 56 on the route). After <c>/</c>, the numbers of the tokens on the board in the order they
/// came out, when that is not the order of their numbers.</item>
/// <item><c>turn:</c> the colour to roll or move, <c>sixes:</c> the sixes counted (0 to 2),
/// <c>need:</c> the finishers that end the match; then, when there are any, <c>roll:</c> the face
/// waiting for a move, <c>won:</c> the finished colours in order and <c>over</c> once the match has
/// ended.</item>
/// <item>Tokens sharing a square are taken to have arrived in the order they are written (colour
/// by colour, token by token); a <c>stack:</c> field lists, in arrival order, every token on a
/// square where they arrived otherwise.</item>
/// <item>A line that does not read throws a <see cref="FormatException"/> that names the column
/// (from 1) and what was expected there.</item>
/// </list>
/// </summary>
public static class PositionNotation
{
    /// <summary>
    /// A letter's index is its colour number (y 0, r 1, g 2, b 3) both when printing and when
    /// reading, so changing the order changes what existing lines mean.
    /// </summary>
    private const string Letters = "yrgb";

    /// <summary>The position's line.</summary>
    public static string Print(in MatchPosition position)
    {
        var text = new StringBuilder(96);
        for (var colour = 0; colour < 4; colour++)
        {
            text.Append(Letters[colour]);
            if (position.IsComputer(colour))
            {
                text.Append('*');
            }

            // A colour out of play still gets its four steps, because the reader expects four of
            // them in each colour field.
            if (!position.IsInPlay(colour))
            {
                text.Append('x');
            }

            text.Append(':');
            for (var t = 0; t < 4; t++)
            {
                if (t > 0)
                {
                    text.Append(',');
                }

                var step = position.Step(colour, t);
                text.Append(step < 0 ? "-" : step.ToString(CultureInfo.InvariantCulture));
            }

            // The suffix is written only when ranks differ from token order; without it the reader
            // numbers the tokens that are out by ascending token number.
            if (!OutInNumberOrder(position, colour))
            {
                text.Append('/');
                for (var rank = 0; rank < position.OutCount(colour); rank++)
                {
                    // Adding to '0' gives one character, so this form suits only values from 0 to
                    // 9; the reader takes a single digit from 0 to 3 here.
                    text.Append((char)('0' + position.OutToken(colour, rank)));
                }
            }

            text.Append(' ');
        }

        text.Append("turn:").Append(Letters[position.Turn]);
        text.Append(" sixes:").Append((char)('0' + position.Sixes));
        text.Append(" need:").Append((char)('0' + position.FinishersNeeded));
        // A face of 0 means that no roll is waiting, so the field is left out, and the reader
        // starts from 0 when it finds none.
        if (position.Face != 0)
        {
            text.Append(" roll:").Append((char)('0' + position.Face));
        }

        if (position.FinisherCount > 0)
        {
            text.Append(" won:");
            for (var k = 0; k < position.FinisherCount; k++)
            {
                text.Append(Letters[position.Finisher(k)]);
            }
        }

        if (position.IsOver)
        {
            text.Append(" over");
        }

        AppendStacks(text, position);
        return text.ToString();
    }

    /// <summary>Reads a position's line; throws a <see cref="FormatException"/> naming the column and what was expected.</summary>
    public static MatchPosition Parse(string text)
    {
        // A null text throws ArgumentNullException, which TryParse lets through because it catches
        // only FormatException.
        ArgumentNullException.ThrowIfNull(text);
        return new Reader(text).Read();
    }

    /// <summary>Reads a position's line; on failure answers false with the reason (the column and what was expected).</summary>
    public static bool TryParse(string text, out MatchPosition position, out string error)
    {
        try
        {
            position = Parse(text);
            error = string.Empty;
            return true;
        }
        catch (FormatException e)
        {
            position = default;
            error = e.Message;
            return false;
        }
    }

    private static bool OutInNumberOrder(in MatchPosition position, int colour)
    {
        // Counts the tokens that are out, in token order, and compares that count with each one's
        // rank. With tokens 0 and 2 out and token 2 first, token 0 has rank 1 where 0 is expected,
        // so the answer is false and Print writes "/20". With no token out the answer is true.
        var expected = 0;
        for (var t = 0; t < 4; t++)
        {
            if (position.Step(colour, t) >= 0)
            {
                if (position.OutRank(colour, t) != expected)
                {
                    return false;
                }

                expected++;
            }
        }

        return true;
    }

    /// <summary>The tokens of the colours in play on each board square, in the order they are written (the default arrival order).</summary>
    private static List<int>[] Squares(ReadOnlySpan<int> steps, int inPlay)
    {
        // Tokens are indexed as colour * 4 + token, so index 9 is token 1 of colour 2 (green).
        // Going through the indexes upwards puts each list in written order, and a square without
        // tokens keeps a null entry that callers must allow for.
        var squares = new List<int>[RouteSquares.BoardSquares];
        for (var i = 0; i < 16; i++)
        {
            if (steps[i] >= 0 && (inPlay & (1 << (i / 4))) != 0)
            {
                var square = RouteSquares.BoardSquare(i / 4, steps[i]);
                (squares[square] ??= []).Add(i);
            }
        }

        return squares;
    }

    /// <summary>
    /// Writes one stack field for each square whose arrival order differs from written order. It
    /// shares Squares with the reader, so both sides agree on which order may go unsaid.
    /// </summary>
    private static void AppendStacks(StringBuilder text, in MatchPosition position)
    {
        Span<int> steps = stackalloc int[16];
        for (var i = 0; i < 16; i++)
        {
            steps[i] = position.Step(i / 4, i % 4);
        }

        foreach (var tokens in Squares(steps, position.InPlayMask))
        {
            // The pattern rejects null entries as well as lists of one token, for which there is
            // no order to tell.
            if (tokens is not { Count: > 1 })
            {
                continue;
            }

            // A lambda cannot capture an in parameter, so the sort key reads a local copy.
            var p = position;
            var arrived = tokens.OrderBy(i => p.ArrivalRank(i / 4, i % 4)).ToList();
            if (arrived.SequenceEqual(tokens))
            {
                continue;
            }

            text.Append(" stack:");
            for (var k = 0; k < arrived.Count; k++)
            {
                if (k > 0)
                {
                    text.Append(',');
                }

                text.Append(Letters[arrived[k] / 4]).Append((char)('0' + (arrived[k] % 4)));
            }
        }
    }

    /// <summary>
    /// Holds the state of one pass over one text, so each parse needs a new instance.
    /// </summary>
    private sealed class Reader(string text)
    {
        /// <summary>
        /// Zero-based index of the next unread character. Fail reports it as a column, so code that
        /// finds a mistake after reading past it sets this back to where the wrong item began.
        /// </summary>
        private int at;

        public MatchPosition Read()
        {
            Span<int> steps = stackalloc int[16];
            Span<int> outRanks = stackalloc int[16];
            Span<int> squareRanks = stackalloc int[16];
            // One bit per colour, 1 << colour: yellow 1, red 2, green 4, blue 8. Yellow and green
            // in play give 5.
            var inPlay = 0;
            var computer = 0;
            for (var colour = 0; colour < 4; colour++)
            {
                if (colour > 0)
                {
                    Expect(' ', "a space before the next colour");
                }

                Expect(Letters[colour], $"the colour letter '{Letters[colour]}'");
                // The marks are accepted only in the order Print writes them: "r*x:" reads, while
                // "rx*:" fails at the star, where ':' is expected.
                if (Peek() == '*')
                {
                    at++;
                    computer |= 1 << colour;
                }

                if (Peek() == 'x')
                {
                    at++;
                }
                else
                {
                    inPlay |= 1 << colour;
                }

                Expect(':', "':' after the colour");
                for (var t = 0; t < 4; t++)
                {
                    if (t > 0)
                    {
                        Expect(',', $"',' before the step of token {t}");
                    }

                    if (Peek() == '-')
                    {
                        at++;
                        steps[(colour * 4) + t] = MatchPosition.InBase;
                    }
                    else
                    {
                        steps[(colour * 4) + t] = Number(0, RouteSquares.Final, $"the step of token {t} ('-' or 0 to 56)");
                    }
                }

                // Must follow the four steps of this colour, since they decide which tokens have a
                // place in the order.
                ReadOutOrder(colour, steps, outRanks);
            }

            if (inPlay == 0)
            {
                Fail("at least one colour in play");
            }

            Expect(' ', "a space before 'turn:'");
            Word("turn:");
            // Whether this colour may have the turn depends on the won and over fields further on,
            // so its column is kept for a later error.
            var turnAt = at;
            var turn = Colour("the colour whose turn it is");
            Expect(' ', "a space before 'sixes:'");
            Word("sixes:");
            var sixes = Number(0, 2, "the sixes counted (0 to 2)");
            Expect(' ', "a space before 'need:'");
            Word("need:");
            var need = Number(1, 3, "the finishers needed (1 to 3)");
            var face = 0;
            Span<int> finishers = stackalloc int[4];
            var finishedCount = 0;
            var over = false;
            (int Colour, int At)? homeless = null;
            if (NextField("roll:"))
            {
                face = Number(1, 6, "the face of the roll in hand (1 to 6)");
            }

            if (NextField("won:"))
            {
                // At least one letter must follow "won:". Repeats are refused, so the four places
                // in finishers are enough.
                do
                {
                    var wonAt = at;
                    var c = Colour("a finished colour");
                    if (finishers[..finishedCount].Contains(c))
                    {
                        at = wonAt;
                        Fail($"each finished colour once, not '{Letters[c]}' again");
                    }

                    if (!AllHome(steps, c))
                    {
                        // Only the last colour left to play wins without bringing its tokens home, and that ends the match.
                        homeless = (c, wonAt);
                    }

                    finishers[finishedCount++] = c;
                }
                while (at < text.Length && Letters.Contains(text[at], StringComparison.Ordinal));
            }

            if (NextField("over"))
            {
                over = true;
            }

            // This waits until here because "over" comes after the won letters. On failure the
            // cursor returns to the remembered letter, so that the error names its column.
            if (homeless is { } left && (!over || finishers[finishedCount - 1] != left.Colour))
            {
                at = left.At;
                Fail($"a colour with all four tokens on 56, not '{Letters[left.Colour]}' (only the last one left to play wins without, in a match that is over)");
            }

            // Every token in play on the board first gets its rank in written order; the stack
            // fields read next overwrite the ranks on their own squares, so this has to come
            // first.
            var squares = Squares(steps, inPlay);
            foreach (var tokens in squares)
            {
                for (var k = 0; tokens is not null && k < tokens.Count; k++)
                {
                    squareRanks[tokens[k]] = k;
                }
            }

            while (NextField("stack:"))
            {
                ReadStack(steps, inPlay, squares, squareRanks);
            }

            // Also catches optional fields out of order, repeated or misspelt: after " overx" the
            // x is left unread and fails here.
            if (at < text.Length)
            {
                Fail("the end of the line or another field");
            }

            for (var c = 0; c < 4; c++)
            {
                if (AllHome(steps, c) && (inPlay & (1 << c)) != 0 && !finishers[..finishedCount].Contains(c))
                {
                    Fail($"'{Letters[c]}' among the finished colours (won:), since all its tokens are on 56");
                }
            }

            // In a match that is over, the turn may name any colour, even one that has finished or
            // is not in play.
            if (!over && ((inPlay & (1 << turn)) == 0 || finishers[..finishedCount].Contains(turn)))
            {
                at = turnAt;
                Fail("a colour in play and not finished for the turn");
            }

            if (face != 0 && !over)
            {
                var movable = false;
                for (var t = 0; t < 4; t++)
                {
                    var step = steps[(turn * 4) + t];
                    // A token in the base needs a 6 to come out, and one on the route may not pass
                    // the final square: from 54 a 2 reaches 56 and is usable, but a 3 would make
                    // 57 and is not.
                    movable |= step < 0 ? face == 6 : step + face <= RouteSquares.Final;
                }

                if (!movable)
                {
                    Fail($"a roll that a token of '{Letters[turn]}' can use, not {face}");
                }
            }

            // A roll written in a match that is over is still checked for its range, then dropped
            // by passing 0.
            return MatchPosition.FromParts(steps, outRanks, squareRanks, inPlay, computer, turn, sixes, over ? 0 : face, need, finishers[..finishedCount], over);
        }

        private static bool AllHome(ReadOnlySpan<int> steps, int colour)
        {
            for (var t = 0; t < 4; t++)
            {
                if (steps[(colour * 4) + t] != RouteSquares.Final)
                {
                    return false;
                }
            }

            return true;
        }

        /// <summary>
        /// Gives the tokens that are out ranks in number order, then replaces them if a '/' list
        /// follows. Steps "12,-,3,-" alone rank token 0 as 0 and token 2 as 1; with "/20" token 2
        /// gets 0 and token 0 gets 1.
        /// </summary>
        private void ReadOutOrder(int colour, Span<int> steps, Span<int> outRanks)
        {
            var rank = 0;
            var outCount = 0;
            for (var t = 0; t < 4; t++)
            {
                if (steps[(colour * 4) + t] >= 0)
                {
                    outRanks[(colour * 4) + t] = rank++;
                    outCount++;
                }
            }

            if (Peek() != '/')
            {
                return;
            }

            at++;
            var seen = 0;
            // Reads exactly one digit per token that is out. As repeats and tokens in the base are
            // refused, the list must name each of them once, and the ranks end up as 0 to outCount
            // - 1 without gaps.
            for (var k = 0; k < outCount; k++)
            {
                var tokenAt = at;
                var t = Digit($"the number of the token that came out {Ordinal(k)}");
                if (steps[(colour * 4) + t] < 0 || (seen & (1 << t)) != 0)
                {
                    at = tokenAt;
                    Fail($"a token of '{Letters[colour]}' on the board and not yet listed, not {t}");
                }

                seen |= 1 << t;
                outRanks[(colour * 4) + t] = k;
            }
        }

        /// <summary>
        /// Reads one comma-separated list and makes each token's place in it its arrival rank. The
        /// first token fixes the square and the others must stand on it.
        /// </summary>
        private void ReadStack(Span<int> steps, int inPlay, List<int>[] squares, Span<int> squareRanks)
        {
            var listed = new List<int>();
            var square = -1;
            do
            {
                // From the second round on, the loop condition has seen a comma, and this steps
                // over it.
                if (listed.Count > 0)
                {
                    at++;
                }

                var tokenAt = at;
                var colour = Colour("a token's colour letter");
                var token = Digit("a token number (0 to 3)");
                var i = (colour * 4) + token;
                if (steps[i] < 0 || (inPlay & (1 << colour)) == 0)
                {
                    at = tokenAt;
                    Fail($"a token on the board of a colour in play, not {Letters[colour]}{token}");
                }

                var its = RouteSquares.BoardSquare(colour, steps[i]);
                if ((square >= 0 && its != square) || listed.Contains(i))
                {
                    at = tokenAt;
                    Fail($"another token on the same square, not {Letters[colour]}{token}");
                }

                square = its;
                listed.Add(i);
            }
            while (Peek() == ',');

            // A partial list would leave the unlisted tokens with default ranks that clash with
            // the new ones. The square's list exists here, because each listed token passed the
            // same on-board and in-play tests that Squares uses.
            if (listed.Count != squares[square].Count)
            {
                Fail($"all {squares[square].Count} tokens on that square in the stack");
            }

            for (var k = 0; k < listed.Count; k++)
            {
                squareRanks[listed[k]] = k;
            }
        }

        /// <summary>
        /// Tries an optional field together with the space before it. When it does not match, the
        /// cursor stays put, so the caller can go on to try the next field.
        /// </summary>
        private bool NextField(string name)
        {
            if (at + 1 + name.Length <= text.Length && text[at] == ' ' && string.CompareOrdinal(text, at + 1, name, 0, name.Length) == 0)
            {
                at += 1 + name.Length;
                return true;
            }

            return false;
        }

        /// <summary>
        /// Gives '\0' at the end of the text, so callers can compare without a bounds check.
        /// </summary>
        private char Peek() => at < text.Length ? text[at] : '\0';

        private void Expect(char c, string what)
        {
            if (Peek() != c)
            {
                Fail(what);
            }

            at++;
        }

        private void Word(string word)
        {
            // CompareOrdinal also reports a difference when the text ends before the word does, so
            // a line cut short fails here with the cursor at the start of the word.
            if (string.CompareOrdinal(text, at, word, 0, word.Length) != 0 || at + word.Length > text.Length)
            {
                Fail($"'{word}'");
            }

            at += word.Length;
        }

        private int Colour(string what)
        {
            var c = Letters.IndexOf(Peek(), StringComparison.Ordinal);
            if (c < 0 || Peek() == '\0')
            {
                Fail($"{what} (y, r, g or b)");
            }

            at++;
            return c;
        }

        private int Digit(string what)
        {
            if (Peek() is < '0' or > '3')
            {
                Fail(what);
            }

            return text[at++] - '0';
        }

        private int Number(int min, int max, string what)
        {
            var start = at;
            // Takes three digits at most, which keeps the value far from overflow. A longer number
            // leaves its rest to fail in the next check: "0056" reads as 5 and then the 6 stands
            // where a comma or space is due. Leading zeros pass, so "007" is 7.
            while (at < text.Length && char.IsAsciiDigit(text[at]) && at - start < 3)
            {
                at++;
            }

            // The starting value is needed because the test below skips TryParse when no digit was
            // read, and the compiler wants value assigned on that path too.
            var value = -1;
            if (at == start || !int.TryParse(text.AsSpan(start, at - start), NumberStyles.None, CultureInfo.InvariantCulture, out value) || value < min || value > max)
            {
                at = start;
                Fail(what);
            }

            return value;
        }

        /// <summary>
        /// Every failure in the reader ends here. The attribute tells the compiler's null analysis
        /// that control does not come back; callers rely on the throw and have no return after the
        /// call.
        /// </summary>
        [DoesNotReturn]
        private void Fail(string expected)
        {
            // Quotes at most eight characters from the cursor. For "y:57,-,-,- ..." the number
            // fails at index 2, so the message names column 3 and shows '57,-,-,-'.
            var found = at >= text.Length ? "the end of the line" : $"'{text[at..Math.Min(text.Length, at + 8)]}'";
            throw new FormatException($"position notation, column {at + 1}: expected {expected}, found {found}");
        }

        private static string Ordinal(int k) => k switch
        {
            0 => "first",
            1 => "second",
            2 => "third",
            _ => "fourth",
        };
    }
}
