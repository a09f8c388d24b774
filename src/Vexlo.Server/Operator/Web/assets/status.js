// The status page: polls the console's status data every few seconds and shows each instance's figures as tiles,
// a table by endpoint kind and uPlot charts of the last 15 minutes.
(() => {
  "use strict";

  const root = document.getElementById("status");
  if (!root || typeof uPlot !== "function") return;
  const src = root.dataset.src;
  // A missing, zero or unreadable interval falls back to 5 seconds. The result is in milliseconds,
  // so texts that show it divide by 1000.
  const every = (Number(root.dataset.interval) || 5) * 1000;
  const updated = document.getElementById("status-updated");

  // one colour per endpoint kind, in the order the data names them; refusal reasons take the next ones
  const palette = ["#3b5bdb", "#2b8a3e", "#e8590c", "#ae3ec9", "#0c8599", "#868e96", "#c92a2a", "#f08c00", "#5c940d", "#1864ab"];
  // Sections and charts are kept from one poll to the next and updated in place; render removes
  // those of instances no longer in the data.
  const instances = new Map(); // name -> { el, charts: Map(key -> { plot, sig }) }
  // Both are in seconds and set by render from the data; xRange reads them each time a chart works
  // out its time scale.
  let windowEnd = 0;
  let windowSeconds = 900;

  // ---- formatting

  const fmtRate = (v) => v == null ? "—" : v >= 100 ? v.toFixed(0) : v >= 10 ? v.toFixed(1) : v.toFixed(2);
  // Keeps about three significant digits: 123.4 becomes "123", 12.34 becomes "12.3" and 0.5
  // becomes "0.500".
  const fmtMs = (v) => v == null ? "—" : v >= 100 ? v.toFixed(0) : v >= 10 ? v.toFixed(1) : v >= 1 ? v.toFixed(2) : v.toFixed(3);
  const fmtCount = (v) => v == null ? "—" : Math.round(v).toLocaleString("en");
  const fmtBytes = (v) => {
    if (v == null) return "—";
    if (v < 1024) return `${v} B`;
    if (v < 1024 * 1024) return `${(v / 1024).toFixed(1)} KiB`;
    return `${(v / 1024 / 1024).toFixed(1)} MiB`;
  };
  // 89,000 ms reads "89 s ago" and 90,000 ms reads "2 min ago", because 1.5 minutes is rounded up.
  const fmtAgo = (ms) => ms < 1500 ? "just now" : ms < 90000 ? `${Math.round(ms / 1000)} s ago` : `${Math.round(ms / 60000)} min ago`;
  const fmtClock = (ms) => new Date(ms).toLocaleTimeString("en-GB", { hour: "2-digit", minute: "2-digit", second: "2-digit" });

  // Text goes in through textContent, so names and messages from the data are shown literally and
  // not parsed as markup. An empty string or 0 still counts as text; only null and undefined are
  // skipped.
  function el(tag, cls, text) {
    const e = document.createElement(tag);
    if (cls) e.className = cls;
    if (text != null) e.textContent = text;
    return e;
  }

  // ---- tiles and table

  function tile(label, value, sub, state) {
    const t = el("div", "tile" + (state ? " " + state : ""));
    t.append(el("div", "k", label), el("div", "v", value));
    if (sub) t.append(el("div", "sub", sub));
    return t;
  }

  // Adds up per-sample counts by name: { a: 2 } and { a: 1, b: 4 } give a = 3 and b = 4.
  function sumMap(samples, pick) {
    const total = new Map();
    for (const s of samples)
      for (const [k, n] of Object.entries(pick(s))) total.set(k, (total.get(k) || 0) + n);
    return total;
  }

  // The tiles cover different spans: rates and latencies come from the last minute, refusals and
  // failures are summed over all the samples, and connections and bodies are those of the newest
  // sample.
  function tiles(inst, data) {
    const m = inst.lastMinute;
    const last = inst.samples.length ? inst.samples[inst.samples.length - 1] : null;
    const refusals = sumMap(inst.samples, (s) => s.refusals);
    const failures = sumMap(inst.samples, (s) => s.failures);
    const refused = [...refusals.values()].reduce((a, b) => a + b, 0);
    const failed = [...failures.values()].reduce((a, b) => a + b, 0);
    // Undefined when there are no refusals, so it may only be read where refused is above zero.
    const top = [...refusals.entries()].sort((a, b) => b[1] - a[1])[0];
    const traffic = el("div", "tiles");
    const resources = el("div", "tiles");
    traffic.append(
      tile("Requests a second", fmtRate(m.perSecond), `${fmtCount(m.requests)} in the last minute`),
      tile("Latency p50", m.requests ? `${fmtMs(m.p50Ms)} ms` : "—", "all requests, last minute"),
      tile("Latency p99", m.requests ? `${fmtMs(m.p99Ms)} ms` : "—", "all requests, last minute"),
      tile("Refusals", fmtCount(refused), refused ? `most: ${top[0]} (${fmtCount(top[1])})` : "none in 15 minutes", refused ? "warn" : ""),
      tile("Store failures", fmtCount(failed), failed ? [...failures.keys()].join(", ") : "none in 15 minutes", failed ? "bad" : ""));
    resources.append(
      tile("Open connections", last ? fmtCount(last.connections) : "—", "to the game API"),
      tile("Bodies in flight", last ? fmtCount(last.bodies) : "—", last ? `${fmtBytes(last.bodyBytes)} held` : "request bodies being read"),
      health(`Store (${inst.store.kind})`, inst.store.answering,
        m.storeReadP99Ms != null || m.storeWriteP99Ms != null ? `p99 read ${fmtMs(m.storeReadP99Ms)} ms · write ${fmtMs(m.storeWriteP99Ms)} ms` : "no calls in the last minute"));
    // Whether the tile appears depends on the data as a whole; an instance that has no Redis
    // health yet shows it as "checking…".
    if (data.redis)
      resources.append(health("Redis", inst.redis ? inst.redis.answering : null,
        m.redisP99Ms != null ? `p99 round trip ${fmtMs(m.redisP99Ms)} ms` : "no calls in the last minute"));
    return [traffic, resources];
  }

  function health(label, answering, sub) {
    // Null is a state of its own, no answer known yet, and must not fall through to "not
    // answering".
    const [text, state] = answering == null ? ["checking…", ""] : answering ? ["answering", "ok"] : ["not answering", "bad"];
    return tile(label, text, sub, state);
  }

  function kindsTable(inst) {
    const table = el("table", "kinds");
    const head = el("tr");
    // The flag marks the numeric columns, whose heading gets the same "n" class as the cells below
    // it.
    for (const [h, n] of [["Endpoint kind", false], ["Requests", true], ["Requests/s", true], ["p50 (ms)", true], ["p99 (ms)", true]])
      head.append(el("th", n ? "n" : "", h));
    const thead = el("thead");
    thead.append(head);
    table.append(thead);
    const body = el("tbody");
    inst.lastMinute.kinds.forEach((k, i) => {
      const tr = el("tr", k.requests ? "" : "idle");
      const name = el("td");
      const dot = el("span", "dot");
      // The colour follows the position in the list, as it does for the chart lines, so dot and
      // line match only while lastMinute.kinds and data.kinds are in the same order.
      dot.style.background = palette[i % palette.length];
      name.append(dot, document.createTextNode(k.kind));
      tr.append(name, el("td", "n", fmtCount(k.requests)), el("td", "n", fmtRate(k.perSecond)),
        el("td", "n", fmtMs(k.p50Ms)), el("td", "n", fmtMs(k.p99Ms)));
      body.append(tr);
    });
    table.append(body);
    const wrap = el("div", "card kinds-card");
    wrap.append(el("h3", "", "By endpoint kind, last minute"), table);
    return wrap;
  }

  // ---- charts

  function chartCard(holder, key, title) {
    // A card is created once per holder and key and then found again on later polls. The key goes
    // into the selector as it is, so it has to stay a plain word.
    let card = holder.querySelector(`[data-chart="${key}"]`);
    if (!card) {
      card = el("figure", "card chart-card");
      card.dataset.chart = key;
      const cap = el("figcaption", "", title);
      const plot = el("div", "chart");
      plot.setAttribute("role", "img");
      plot.setAttribute("aria-label", title);
      const empty = el("p", "empty");
      card.append(cap, plot, empty);
      holder.append(card);
    }
    return card;
  }

  function xRange() {
    // Every chart shows the full window, however few samples there are, so the time axes of all
    // cards line up.
    return [windowEnd - windowSeconds, windowEnd];
  }

  const lastOf = (arr) => {
    for (let i = arr.length - 1; i >= 0; i--) if (arr[i] != null) return arr[i];
    return null;
  };

  // 1, 2 and 5 of each decade: the default log grid draws all nine
  const logSplits = (u, axisIdx, min, max) => {
    // For a range of 0.3 to 4 the loop covers the decades from 0.1 to 10 and keeps 0.5, 1 and 2.
    // The small tolerance keeps a split that rounding puts just outside the range.
    const out = [];
    for (let e = Math.floor(Math.log10(min)); e <= Math.ceil(Math.log10(max)); e++)
      for (const m of [1, 2, 5]) {
        const v = m * Math.pow(10, e);
        if (v >= min * 0.999 && v <= max * 1.001) out.push(v);
      }
    return out;
  };

  // a value between two gaps draws no line: it gets a point
  const isolated = (u, si) => {
    // For [null, 3, null, 4, 5] only index 1 is returned: 4 and 5 are joined by a line.
    const d = u.data[si];
    const out = [];
    for (let i = 0; i < d.length; i++)
      if (d[i] != null && (i === 0 || d[i - 1] == null) && (i === d.length - 1 || d[i + 1] == null)) out.push(i);
    // uPlot draws the points a filter returns even though show is false for the series; null means
    // there are none to draw.
    return out.length ? out : null;
  };

  const hhmm = (s) => new Date(s * 1000).toLocaleTimeString("en-GB", { hour: "2-digit", minute: "2-digit" });

  // The unit ("ms", "rate", "per" or "count") decides number format, axis title and tick steps. A
  // linear y axis starts at 0 with 10% headroom and reaches at least 4 for "count" and 1
  // otherwise, so a flat line at zero still has a scale.
  function options(width, unit, series, log) {
    const fmt = (v) => unit === "ms" ? `${fmtMs(v)} ms` : unit === "rate" ? `${fmtRate(v)}/s` : fmtCount(v);
    return {
      width,
      height: 220,
      pxAlign: false,
      cursor: { focus: { prox: 16 } },
      focus: { alpha: 0.35 },
      legend: { live: true },
      scales: {
        x: { time: true, range: () => xRange() },
        y: log ? { distr: 3, log: 10 } : { range: (u, min, max) => [0, Math.max(max * 1.1, unit === "count" ? 4 : 1)] },
      },
      axes: [
        { stroke: "#5b6478", grid: { stroke: "#e9ecf3" }, ticks: { stroke: "#d9dee8" }, values: (u, splits) => splits.map(hhmm) },
        {
          stroke: "#5b6478", grid: { stroke: "#e9ecf3" }, ticks: { stroke: "#d9dee8" }, size: 56,
          splits: log ? logSplits : undefined,
          // whole numbers on the axes of counts
          incrs: unit === "count" || unit === "per" ? [1, 2, 5, 10, 20, 50, 100, 200, 500, 1000, 2000, 5000, 10000, 20000, 50000, 100000] : undefined,
          label: unit === "ms" ? "milliseconds" : unit === "rate" ? "requests a second" : unit === "per" ? "per interval" : "count",
          labelSize: 18, labelFont: "12px system-ui, sans-serif",
          values: (u, splits) => splits.map((v) => v == null ? "" : unit === "ms" ? fmtMs(v) : unit === "rate" ? fmtRate(v) : fmtCount(v)),
        },
      ],
      series: [
        { label: "Time", value: (u, v, si, idx) => idx == null ? `latest ${fmtClock(lastOf(u.data[0]) * 1000)}` : fmtClock(v * 1000) },
        ...series.map((s) => ({
          label: s.label,
          stroke: s.color,
          width: 2,
          dash: s.dash,
          spanGaps: false,
          points: { show: false, size: 5, fill: s.color, filter: isolated },
          // With the cursor off the chart idx is null and the legend shows the latest value that
          // is not a gap; over a gap it shows a dash.
          value: (u, v, si, idx) => {
            const x = idx == null ? lastOf(u.data[si]) : v;
            return x == null ? "—" : fmt(x);
          },
        })),
      ],
    };
  }

  // Draws one chart, or its empty state when it has nothing to show.
  // zeros: a line at zero is worth drawing (a gauge), rather than the empty state
  function chart(holder, charts, key, title, unit, series, xs, emptyText, log, zeros) {
    const card = chartCard(holder, key, title);
    const plotBox = card.querySelector(".chart");
    const empty = card.querySelector(".empty");
    // Null never counts as something to show. Zero counts on a log chart or when zeros is set.
    const has = series.some((s) => s.data.some((v) => v != null && (log || zeros || v !== 0)));
    let entry = charts.get(key);
    if (!has) {
      // The entry has to go together with the plot, so that data arriving later builds a new chart
      // instead of updating a destroyed one.
      if (entry) {
        entry.plot.destroy();
        charts.delete(key);
      }
      card.classList.add("is-empty");
      empty.textContent = emptyText;
      return;
    }
    card.classList.remove("is-empty");
    empty.textContent = "";
    const data = [xs, ...series.map((s) => s.data)];
    // A plot is built for a fixed list of series. While unit and labels stay the same new data can
    // be set in place; a refusal reason that appears or drops out changes the signature and forces
    // a rebuild.
    const sig = unit + "|" + series.map((s) => s.label).join("|");
    if (entry && entry.sig !== sig) {
      entry.plot.destroy();
      charts.delete(key);
      entry = null;
    }
    if (!entry) {
      // Falls back to the card's width less 24 px when the plot box measures 0, and never goes
      // below 280, the same minimum the resize handler uses.
      const width = Math.max(280, plotBox.clientWidth || card.clientWidth - 24);
      const plot = new uPlot(options(width, unit, series, log), data, plotBox);
      charts.set(key, { plot, sig, box: plotBox });
    } else {
      entry.plot.setData(data);
    }
  }

  function charts(inst, holder, state, kinds) {
    const s = inst.samples;
    // Samples are stamped in milliseconds, while uPlot's time scale counts seconds.
    const xs = s.map((x) => x.t / 1000);
    const anyRequests = s.some((x) => x.requests.some((n) => n > 0));
    // Colours are given out before the filter drops kinds without any value, so a kind keeps its
    // colour when others are missing.
    const kindSeries = (pick) => kinds.map((k, i) => ({ label: k, color: palette[i % palette.length], data: s.map((x) => pick(x, i)) }))
      .filter((series) => series.data.some((v) => v != null && v !== 0));
    const noRequests = s.length ? "No requests in the last 15 minutes." : "Collecting the first sample…";
    // The count is divided by the sample's own length, not the polling interval: 30 requests in a
    // sample of 5 seconds are drawn as 6.
    chart(holder, state.charts, "rate", "Requests a second, by endpoint kind", "rate",
      anyRequests ? kindSeries((x, i) => x.requests[i] / x.seconds) : [], xs, noRequests);
    chart(holder, state.charts, "p50", "Median latency (p50), by endpoint kind", "ms",
      anyRequests ? kindSeries((x, i) => x.p50Ms[i]) : [], xs, noRequests, true);
    chart(holder, state.charts, "p99", "Tail latency (p99), by endpoint kind", "ms",
      anyRequests ? kindSeries((x, i) => x.p99Ms[i]) : [], xs, noRequests, true);

    // Sorting keeps labels, colours and the chart's signature independent of the order in which
    // reasons turn up in the samples.
    const reasons = [...sumMap(s, (x) => x.refusals).keys()].sort();
    // A sample that lacks the reason counts as 0, which keeps the line unbroken. Colours start
    // after those of the endpoint kinds and wrap around at the end of the palette.
    const trouble = reasons.map((r, i) => ({ label: r, color: palette[(kinds.length + i) % palette.length], data: s.map((x) => x.refusals[r] || 0) }));
    if (s.some((x) => Object.keys(x.failures).length))
      trouble.push({ label: "store failures", color: "#c92a2a", dash: [6, 4], data: s.map((x) => Object.values(x.failures).reduce((a, b) => a + b, 0)) });
    chart(holder, state.charts, "refusals", `Refusals by reason and store failures, per ${every / 1000} s`, "per", trouble, xs,
      s.length ? "No refusals or store failures in the last 15 minutes." : "Collecting the first sample…");

    // The last argument sets zeros, so an idle instance gets a line at zero here, and the empty
    // text is left for when there are no samples.
    chart(holder, state.charts, "conn", "Open connections and bodies in flight", "count", s.length ? [
      { label: "open connections", color: "#3b5bdb", data: s.map((x) => x.connections) },
      { label: "bodies in flight", color: "#e8590c", data: s.map((x) => x.bodies) },
    ] : [], xs, "Collecting the first sample…", false, true);
  }

  // ---- instances

  function instanceSection(inst) {
    // Only creates and registers the section; render fills it and puts it on the page.
    let state = instances.get(inst.name);
    if (!state) {
      const section = el("section", "instance");
      section.dataset.instance = inst.name;
      const h = el("h2");
      const summary = el("div", "summary");
      const chartsBox = el("div", "charts");
      chartsBox.append(el("div", "kinds-slot"));
      const quiet = el("p", "quiet-note");
      section.append(h, summary, quiet, chartsBox);
      state = { el: section, charts: new Map() };
      instances.set(inst.name, state);
    }
    return state;
  }

  function render(data) {
    // Has to be set before any chart is drawn. The time comes from the data, so a browser clock
    // that is off does not shift the window.
    windowEnd = data.atMs / 1000;
    windowSeconds = data.windowSeconds;
    const loading = document.getElementById("status-loading");
    if (loading) loading.remove();
    let notice = root.querySelector(".notice.redis");
    if (data.redisProblem) {
      if (!notice) {
        notice = el("p", "notice error redis");
        root.prepend(notice);
      }
      notice.textContent = data.redisProblem;
    } else if (notice) notice.remove();

    const seen = new Set();
    data.instances.forEach((inst) => {
      seen.add(inst.name);
      const state = instanceSection(inst);
      const h = state.el.querySelector("h2");
      h.replaceChildren(el("span", "name", inst.name));
      if (inst.self) h.append(el("span", "badge", "this instance"));
      if (!inst.self) h.append(el("span", "muted small", `written ${fmtAgo(data.atMs - inst.atMs)}`));
      state.el.querySelector(".summary").replaceChildren(...tiles(inst, data));
      state.el.querySelector(".kinds-slot").replaceChildren(kindsTable(inst));
      // an instance that had nothing to show in the whole window says so once, not in every chart
      const s = inst.samples;
      // An instance without samples is not quiet: its charts say that the first sample is being
      // collected.
      const quiet = s.length > 0 && !s.some((x) => x.requests.some((n) => n > 0) || x.connections > 0 || x.bodies > 0
        || Object.keys(x.refusals).length || Object.keys(x.failures).length);
      state.el.classList.toggle("quiet", quiet);
      state.el.querySelector(".quiet-note").textContent = quiet
        ? "No requests, refusals or connections in the last 15 minutes: nothing to chart yet." : "";
      root.append(state.el); // keeps the order of the data
      // Comes after the append, because a new chart takes its width from its card, which measures
      // 0 until the section is in the page.
      charts(inst, state.el.querySelector(".charts"), state, data.kinds);
    });
    // Deleting the current entry while looping over a Map is allowed. The plots are destroyed
    // before their section is dropped.
    for (const [name, state] of instances)
      if (!seen.has(name)) {
        for (const c of state.charts.values()) c.plot.destroy();
        state.el.remove();
        instances.delete(name);
      }
    if (updated) updated.textContent = `Updated ${fmtClock(data.atMs)}.`;
  }

  function problem(text, signIn) {
    // One message is reused for every problem, and a null text removes it.
    let p = document.getElementById("status-problem");
    if (!text) {
      if (p) p.remove();
      return;
    }
    if (!p) {
      p = el("p", "notice error");
      p.id = "status-problem";
      root.prepend(p);
    }
    p.textContent = text + " ";
    if (signIn) {
      const a = el("a", "", "Sign in again");
      a.href = "/signin?back=%2F";
      p.append(a);
    }
  }

  let timer = 0;
  let busy = false;
  async function poll() {
    // A tab that becomes visible during a request would otherwise start a second one alongside it.
    if (busy) return;
    busy = true;
    let again = true;
    try {
      const r = await fetch(src, { headers: { Accept: "application/json" }, credentials: "same-origin", cache: "no-store" });
      if (r.status === 401) {
        problem("The console's session has ended.", true);
        // Stops the timer, since polling can't succeed until someone signs in. The finally block
        // still runs after the return, and showing the tab again still polls once.
        again = false;
        return;
      }
      // Handled by the catch below, like a network error or a failure while rendering: the old
      // figures stay and the message is shown.
      if (!r.ok) throw new Error(`the console answered ${r.status}`);
      render(await r.json());
      problem(null);
    } catch (e) {
      problem(`The figures could not be updated (${e.message}); trying again in ${every / 1000} s.`);
    } finally {
      busy = false;
      // The wait starts once the answer has been dealt with, so slow answers stretch the interval
      // instead of piling up. Clearing first leaves one timer at most.
      clearTimeout(timer);
      if (again) timer = setTimeout(poll, every);
    }
  }

  // charts follow their card's width
  const resize = new ResizeObserver(() => {
    for (const state of instances.values())
      for (const c of state.charts.values()) {
        const w = Math.max(280, c.box.clientWidth);
        // Differences of up to 2 px are ignored to spare a redraw; 220 is the height set in
        // options.
        if (Math.abs(w - c.plot.width) > 2) c.plot.setSize({ width: w, height: 220 });
      }
  });
  // Observing the root is enough for sections that are added later, as the handler goes through
  // all current charts.
  resize.observe(root);
  // Browsers slow down timers in hidden tabs, so the figures may be old by the time the page is
  // shown. The pending timer is dropped because poll sets the next one, and a request already
  // under way does the same when it ends.
  document.addEventListener("visibilitychange", () => {
    if (document.visibilityState === "visible") {
      clearTimeout(timer);
      poll();
    }
  });
  poll();
})();
