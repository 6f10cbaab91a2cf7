using System.Numerics;
using Engine;
using Engine.UI;
using Services.Ui;

namespace Services.Review;

/// <summary>
/// The rating dialog: the game dimmed, a card asking for a rating, five stars and "Not now". A star lights the
/// stars up to it, thanks the player and closes a moment later; "Not now" closes at once. Its canvas sits above
/// the ads (sort order 1100).
/// </summary>
public sealed class ReviewLayer : Component
{
    public const int SortingOrder = 1100;
    const float ThanksSeconds = 0.8f;

    DesktopReviewService? _service;
    SceneObject? _root;
    readonly Text[] _stars = new Text[5];
    Text? _question;
    ReviewOperation<bool>? _launch;
    float _closeAt = -1f;
    int _given;

    public bool IsOpen => _launch is not null;

    /// <summary>Where a person would tap "Star1" … "Star5" or "NotNow": its middle in screen pixels, or null while hidden.</summary>
    public Vector2? ScreenPointOf(string element) => ServiceUi.PointOf(Transform, "ReviewDialog/Card/" + element);

    /// <summary>Stars the player gave in this dialog (0 until one is tapped).</summary>
    public int Given => _given;

    internal void Attach(DesktopReviewService service)
    {
        _service = service;
        ServiceUi.OverlayCanvas(this, SortingOrder);

        _root = ServiceUi.Fill("ReviewDialog", Transform);
        ServiceUi.Image(_root, new Color(0f, 0f, 0f, 0.55f), raycast: true);
        var card = ServiceUi.Rect("Card", _root.Transform, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, 40), new Vector2(620, 470));
        ServiceUi.Image(card, new Color(0.99f, 0.98f, 0.96f));
        var name = string.IsNullOrEmpty(Application.ProductName) ? "this game" : Application.ProductName;
        ServiceUi.Text(ServiceUi.Rect("Title", card.Transform, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -36), new Vector2(560, 70)),
            $"Enjoying {name}?", 50, ServiceUi.Ink, TextAnchor.MiddleCenter);
        _question = ServiceUi.Text(ServiceUi.Rect("Question", card.Transform, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -116), new Vector2(560, 50)),
            "", 32, ServiceUi.Ink.WithAlpha(0.75f), TextAnchor.MiddleCenter);
        for (var i = 0; i < 5; i++)
        {
            var stars = i + 1;
            var star = ServiceUi.Rect("Star" + stars, card.Transform, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2((i - 2) * 104, 6), new Vector2(96, 96));
            ServiceUi.Image(star, Color.Clear, raycast: true);
            star.AddComponent<Button>().OnClick.AddListener(() => Rate(stars));
            _stars[i] = ServiceUi.Text(ServiceUi.Fill("Glyph", star.Transform), "★", 86, Color.White, TextAnchor.MiddleCenter);
        }
        ServiceUi.Button("NotNow", card.Transform, new Vector2(0.5f, 0), new Vector2(0, 70), new Vector2(300, 84), new Color(0.55f, 0.6f, 0.67f), "Not now", 36, NotNow);
        _root.SetActive(false);
    }

    internal void Open(ReviewOperation<bool> launch)
    {
        _launch = launch;
        _given = 0;
        _closeAt = -1f;
        Paint(0);
        if (_question is not null) _question.Value = "Tap a star to rate it.";
        _root?.SetActive(true);
    }

    /// <summary>The player tapped star number <paramref name="stars"/> (1 to 5).</summary>
    public void Rate(int stars)
    {
        if (_launch is null || _given > 0 || stars is < 1 or > 5) return;
        _given = stars;
        Paint(stars);
        if (_question is not null) _question.Value = "Thank you!";
        _service?.Rated(stars);
        _closeAt = Time.Now + ThanksSeconds;
    }

    public void NotNow()
    {
        if (_launch is null || _given > 0) return;
        Close();
    }

    void Paint(int lit)
    {
        for (var i = 0; i < _stars.Length; i++)
            if (_stars[i] is { } s) s.Color = i < lit ? new Color(1f, 0.76f, 0.1f) : new Color(0.8f, 0.82f, 0.86f);
    }

    protected override void OnUpdate()
    {
        _service?.Tick();
        if (_closeAt >= 0f && Time.Now >= _closeAt) Close();
    }

    void Close()
    {
        var launch = _launch;
        _launch = null;
        _closeAt = -1f;
        _root?.SetActive(false);
        launch?.Complete(true);
    }
}
