// The journey page's charts: the numbers come from the page's JSON block (see Pages/Journey.cshtml), each chart
// goes into the element of the page that names it in data-chart. The page itself says when a chart has no data.
(function () {
  "use strict";

  // The page's JSON block is the only source of data, so nothing below makes a request. The typeof
  // test matters because naming an undeclared uPlot directly would throw when the library has not
  // loaded.
  const source = document.getElementById("journey-data");
  if (!source || typeof uPlot === "undefined") return;
  const stats = JSON.parse(source.textContent);
  // A block that holds null parses without error, so it has to be caught here, before stats.days
  // or stats.stages is read.
  if (!stats) return;

  const root = getComputedStyle(document.documentElement);
  // A custom property that is not set reads as an empty string and one that is set may carry
  // leading spaces, hence the trim before the fallback is chosen.
  const css = (name, fallback) => root.getPropertyValue(name).trim() || fallback;
  const ink = css("--ink", "#1d2433");
  const muted = css("--muted", "#5b6478");
  const line = css("--line", "#d9dee8");
  // Fills are made by appending two hex digits of opacity to these values ("cc" for bars, "1f"
  // under the players line), so --accent and --ok have to be six-digit hex colours like the
  // literals here.
  const palette = {
    blue: css("--accent", "#3b5bdb"),
    orange: "#f08c00",
    teal: "#0c8599",
    green: css("--ok", "#2b8a3e"),
    red: "#e03131",
  };
  const font = "12px system-ui, -apple-system, 'Segoe UI', Roboto, 'DejaVu Sans', sans-serif";
  const labelFont = "600 12px system-ui, -apple-system, 'Segoe UI', Roboto, 'DejaVu Sans', sans-serif";
  const number = new Intl.NumberFormat("en-US");

  // Whole steps only: every count on these charts is a number of players, runs, reports or gold.
  const wholeSteps = [];
  // Gives 1, 2, 5, 10, 20, 50 and so on up to 5,000,000,000, in ascending order.
  for (let p = 1; p <= 1e9; p *= 10) wholeSteps.push(p, 2 * p, 5 * p);

  // "1 player", "2 players"; gold has no plural
  const counted = (v, unit) => number.format(v) + (unit ? " " + (v === 1 && unit.endsWith("s") ? unit.slice(0, -1) : unit) : "");

  // This canvas is never added to the page; its context only measures label widths, so that axes
  // can be sized before they are drawn.
  const measure = document.createElement("canvas").getContext("2d");
  function textWidth(text) {
    // Has to be the font the axes draw with, or the space reserved would not match the labels.
    measure.font = font;
    return measure.measureText(text).width;
  }

  function fromZero(u, min, max) {
    // The floor of 1 gives a chart whose values are all zero a real height to scale by; 0.1 leaves
    // headroom above the largest value.
    return uPlot.rangeNum(0, Math.max(max, 1), 0.1, true);
  }

  // Charts that are read side by side share their largest value, so that bars of one compare with the other's.
  function upTo(most) {
    // With a shared largest value of 500, a chart whose own largest is 200 is still scaled to 500;
    // a larger value of its own would win.
    return (u, min, max) => fromZero(u, min, Math.max(max, most));
  }

  // The merge with extra is shallow: passing grid replaces the whole grid object, not just the
  // setting named in it.
  function countAxis(label, extra) {
    return Object.assign({
      label,
      labelFont,
      labelSize: 22,
      font,
      stroke: muted,
      incrs: wholeSteps,
      values: (u, splits) => splits.map(v => number.format(v)),
      grid: { stroke: line, width: 1 },
      ticks: { stroke: line, width: 1, size: 4 },
      // uPlot also calls this before it has labels, with null. Labels narrower than 24 px still
      // get 38 px in total, while a label of 50 px gets 64.
      size: (u, values) => 14 + Math.max(24, ...(values || []).map(v => textWidth(v))),
    }, extra);
  }

  // Bars side by side around each x value: one series in the middle, two to either side of it.
  function barSeries(series) {
    // Works for one or two series. A third would get the same alignment as the second and be drawn
    // over it.
    const one = series.length === 1;
    return series.map((s, i) => ({
      label: s.label,
      stroke: s.colour,
      fill: s.colour + "cc",
      width: 1,
      paths: uPlot.paths.bars(one ? { size: [0.62, 72] } : { size: [0.36, 40], align: i === 0 ? -1 : 1, gap: 1 }),
      points: { show: false },
      // The value is null while the cursor is off the chart, which is when the legend shows the
      // summary instead.
      value: (u, v) => v == null ? (s.summary ?? "—") : counted(v, s.unit),
    }));
  }

  const total = values => number.format(values.reduce((a, b) => a + b, 0)) + " in all";

  const charts = [];

  function draw(el, opts, data) {
    // nameBars writes data-height just before it calls draw, so its computed height is the one
    // read here.
    const height = Number(el.dataset.height || 300);
    const chart = new uPlot(Object.assign({ width: el.clientWidth, height }, opts), data, el);
    charts.push({ el, chart, height });
  }

  // Bars over whole numbers (stages, rounds): every number from the first to the last has its place on the axis.
  function numberBars(el, first, last, columns, xLabel, xName, series) {
    // Both ends are included, and the x range adds half a slot on each side so that the outer bars
    // are not cut: stages 1 to 3 are drawn over 0.5 to 3.5.
    const xs = [];
    for (let x = first; x <= last; x++) xs.push(x);
    draw(el, {
      cursor: { drag: { x: false, y: false }, points: { show: false } },
      legend: { live: true },
      scales: { x: { time: false, range: () => [first - 0.5, last + 0.5] }, y: { range: fromZero } },
      axes: [
        {
          label: xLabel, labelFont, labelSize: 22, font, stroke: muted, incrs: wholeSteps, space: 34,
          values: (u, splits) => splits.map(v => Number.isInteger(v) ? number.format(v) : ""),
          grid: { show: false }, ticks: { stroke: line, width: 1, size: 4 },
        },
        countAxis(series[0].axis),
      ],
      series: [{ label: xName, value: (u, v) => v == null ? "all" : number.format(v) }, ...barSeries(series)],
    }, [xs, ...columns(xs)]);
  }

  // Bars over named things, laid out across (few names) or down the chart (names of any length).
  // "most": the largest value of the charts read beside this one; "widest": their names, to line their axes up.
  function nameBars(el, names, xLabel, xName, series, { across = false, most = 0, widest = names } = {}) {
    // uPlot needs numeric x values, so each name is represented by its index; labels and legend
    // turn the index back into the name.
    const xs = names.map((_, i) => i);
    const nameAxis = {
      label: xLabel, labelFont, labelSize: 22, font, stroke: ink,
      splits: () => xs, values: (u, splits) => splits.map(i => names[i] ?? ""),
      grid: { show: false }, ticks: { show: false }, gap: 6,
    };
    // Bars down the chart need the name axis on the left, as wide as the longest name in widest,
    // which may come from the neighbouring chart.
    if (!across) {
      nameAxis.side = 3;
      nameAxis.size = 16 + Math.max(...widest.map(textWidth));
      // Height grows with the rows: 8 names with one series give 70 + 8 * 30 = 310, while 2 names
      // would give 130 and are raised to 180.
      el.dataset.height = String(Math.max(180, 70 + names.length * (series.length > 1 ? 40 : 30)));
    }
    const valueAxis = countAxis(series[0].axis, across ? {} : { side: 2, size: 30, space: 70 });
    // For bars down the chart the two scales swap orientation, and dir -1 puts index 0, the first
    // name, at the top.
    draw(el, {
      cursor: { drag: { x: false, y: false }, points: { show: false } },
      legend: { live: true },
      scales: {
        x: across ? { time: false, range: () => [-0.5, names.length - 0.5] }
          : { time: false, ori: 1, dir: -1, range: () => [-0.5, names.length - 0.5] },
        y: across ? { range: upTo(most) } : { ori: 0, dir: 1, range: upTo(most) },
      },
      axes: [nameAxis, valueAxis],
      series: [{ label: xName, value: (u, v) => v == null ? "all" : (names[v] ?? "—") }, ...barSeries(series)],
    }, [xs, ...series.map(s => s.values)]);
  }

  // From 7 on the steps are multiples of seven, so on a list with one entry per day the labelled
  // dates keep the same weekday.
  const dayAxisSteps = [1, 2, 7, 14, 28, 56, 91, 182, 364];

  function days(el) {
    const list = stats.days;
    const xs = list.map((_, i) => i);
    const many = list.length > 62;
    // Players and reports have a scale each, so neither line is flattened by the other. A single
    // day gets the range -0.5 to 0.5, since 0 to 0 would have no width.
    draw(el, {
      legend: { live: true },
      cursor: { drag: { x: list.length > 1, y: false } },
      scales: {
        x: { time: false, range: () => list.length === 1 ? [-0.5, 0.5] : [0, list.length - 1] },
        players: { range: fromZero },
        reports: { range: fromZero },
      },
      axes: [
        {
          label: "day (UTC)", labelFont, labelSize: 22, font, stroke: muted,
          incrs: dayAxisSteps, space: 56,
          values: (u, splits) => splits.map((i, n) => Number.isInteger(i) && list[i]
            // the year on the first date and on each new year, then month and day
            ? (n === 0 || list[i].day.endsWith("-01-01") ? list[i].day : list[i].day.slice(5)) : ""),
          grid: { stroke: line, width: 1 }, ticks: { stroke: line, width: 1, size: 4 },
        },
        countAxis("players active", { scale: "players" }),
        countAxis("play reports", { scale: "reports", side: 1, grid: { show: false } }),
      ],
      series: [
        { label: "Day", value: (u, i) => i == null || !list[i] ? `${stats.from} to ${stats.to}` : list[i].day },
        {
          label: "Players active", scale: "players", stroke: palette.blue, width: 2, fill: palette.blue + "1f",
          points: { show: !many, size: 6, fill: palette.blue },
          // Daily figures can't be added up here: someone active on three days would count three
          // times. The overall figure therefore comes from stats.players.
          value: (u, v) => v == null ? counted(stats.players, "different players") : counted(v, "players"),
        },
        {
          label: "Play reports", scale: "reports", stroke: palette.orange, width: 2,
          points: { show: !many, size: 6, fill: palette.orange },
          value: (u, v) => v == null ? total(list.map(d => d.reports)) : counted(v, "reports"),
        },
      ],
    }, [xs, list.map(d => d.players), list.map(d => d.reports)]);
  }

  const stages = stats.stages;
  const stageOf = new Map(stages.map(s => [s.stage, s]));
  // Relies on the stages being in ascending order, as the two ends are taken for the lowest and
  // highest. Without stages, both are 0.
  const firstStage = stages.length ? stages[0].stage : 0;
  const lastStage = stages.length ? stages[stages.length - 1].stage : 0;
  // Returns a function from x values to a list of one column. With stages 1, 2 and 4 in the data,
  // stage 3 is drawn as 0.
  const perStage = pick => xs => [xs.map(x => stageOf.has(x) ? pick(stageOf.get(x)) : 0)];

  // Named bars read best from the largest down.
  const largestFirst = (list, value) => [...list].sort((a, b) => value(b) - value(a));

  // Taken over earned and spent together, so both gold charts get the same scale; the leading 0
  // covers two empty lists.
  const mostGold = Math.max(0, ...stats.earned.map(g => g.gold), ...stats.spent.map(g => g.gold));
  const goldRoutes = [...stats.earned, ...stats.spent].map(g => g.route);

  function gold(el, list, label, colour) {
    const routes = largestFirst(list, g => g.gold);
    nameBars(el, routes.map(g => g.route), "route", "Route", [
      { label, axis: "gold", unit: "gold", values: routes.map(g => g.gold), colour, summary: total(routes.map(g => g.gold)) },
    ], { most: mostGold, widest: goldRoutes });
  }

  // The keys are the values data-chart may have, and each function runs only for an element that
  // names it.
  const build = {
    days,
    stopped: el => numberBars(el, firstStage, lastStage, perStage(s => s.stopped),
      "stage (the furthest each player got)", "Stage",
      [{ label: "Players who stopped here", axis: "players", unit: "players", colour: palette.blue, summary: total(stages.map(s => s.stopped)) }]),
    clears: el => numberBars(el, firstStage, lastStage,
      xs => [...perStage(s => s.firstClears)(xs), ...perStage(s => s.clears)(xs)],
      "stage", "Stage", [
        { label: "First clears", axis: "clears", colour: palette.teal, summary: total(stages.map(s => s.firstClears)) },
        { label: "All clears", axis: "clears", colour: palette.blue, summary: total(stages.map(s => s.clears)) },
      ]),
    quests: el => nameBars(el, stats.quests.map(q => q.kind), "daily quest kind", "Quest", [
      { label: "Entries", axis: "entries and clears", values: stats.quests.map(q => q.entries), colour: palette.blue, summary: total(stats.quests.map(q => q.entries)) },
      { label: "Clears", axis: "entries and clears", values: stats.quests.map(q => q.clears), colour: palette.green, summary: total(stats.quests.map(q => q.clears)) },
    ], { across: true }),
    infinite: el => {
      // The position in the array is the number of rounds, so runs[0] counts the runs that reached
      // none.
      const runs = stats.runsByRounds;
      numberBars(el, 0, runs.length - 1, xs => [xs.map(x => runs[x])], "rounds reached in the run", "Rounds",
        [{ label: "Runs", axis: "runs", unit: "runs", colour: palette.teal, summary: total(runs) }]);
    },
    // The legend has no total because adding the bars would count a player once for each tip
    // shown.
    tips: el => {
      const tips = largestFirst(stats.tips, t => t.players);
      nameBars(el, tips.map(t => t.tip), "first-time tip", "Tip", [
        { label: "Players shown it", axis: "players", unit: "players", values: tips.map(t => t.players), colour: palette.blue, summary: "point at a bar" },
      ]);
    },
    earned: el => gold(el, stats.earned, "Gold earned", palette.green),
    spent: el => gold(el, stats.spent, "Gold spent", palette.red),
  };

  for (const el of document.querySelectorAll("[data-chart]")) {
    const make = build[el.dataset.chart];
    if (make) make(el);
  }

  // The charts follow the width of their column.
  const resize = new ResizeObserver(() => {
    for (const c of charts) {
      // A hidden column measures 0, and the chart then keeps its last size until the column has a
      // width again.
      const width = c.el.clientWidth;
      if (width > 0 && width !== c.chart.width) c.chart.setSize({ width, height: c.height });
    }
  });
  for (const c of charts) resize.observe(c.el);
})();
